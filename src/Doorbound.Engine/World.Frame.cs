using Doorbound.Engine.Objects;
using Doorbound.Engine.Time;

namespace Doorbound.Engine;

public sealed partial class World
{
    /// <summary>Runs one frame with the world's fixed frame time.</summary>
    public void Step() => Step(FrameTime);

    /// <summary>Runs frames, one after another, with the fixed frame time.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps until the condition holds (checked after each frame) or maxFrames have run; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step(FrameTime);
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>
    /// One frame: read the pointer, fixed physics steps, per-frame callbacks, routines, animators,
    /// the late pass, before-cull and drawing, then destroys and a pending scene load.
    /// </summary>
    public void Step(float frameTime)
    {
        Clock.BeginFrame(frameTime);
        Pointer.Read(Clock.Frame);
        RunPendingStarts();

        int steps = 0;
        while (Clock.Accumulator >= GameClock.FixedStep - 1e-6 && steps < GameClock.MaxStepsPerFrame)
        {
            Clock.Accumulator -= GameClock.FixedStep;
            steps++;
            Clock.PhysicsSteps++;
            Clock.EnterPhysicsStep();
            RunPendingStarts();
            Dispatch(Pass.PhysicsStep);
            foreach (var s in _systems) RunSystem(s, static (sys, dt) => sys.FixedStep(dt), GameClock.FixedStep);
            Clock.LeavePhysicsStep();
        }
        // Past the cap, the simulation drops time rather than spiral.
        if (Clock.Accumulator >= GameClock.FixedStep) Clock.Accumulator %= GameClock.FixedStep;

        RunPendingStarts();
        Dispatch(Pass.Frame);
        Routines.RunDelayedCalls();
        Routines.RunFrame();
        foreach (var s in _systems) RunSystem(s, static (sys, dt) => sys.AfterRoutines(dt), Clock.DeltaTime);
        Dispatch(Pass.LateFrame);

        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsLive) continue;
            var comps = cam.Owner.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j].IsLive) Invoke(comps[j], nameof(Component.OnBeforeCull), 0, static (c, _) => c.OnBeforeCull());
        }
        if (Drawer is not null)
        {
            try { Drawer(this); }
            catch (Exception e) { Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}"); }
        }

        ProcessDestroys();
        Scenes.ApplyPending();
        foreach (var s in _systems) RunSystem(s, static (sys, _) => sys.EndOfFrame(), 0f);
        if (_componentsRemoved)
        {
            _components.RemoveAll(IsGone);
            _startQueue.RemoveAll(IsGone);
            _componentsRemoved = false;
        }
    }

    private void RunSystem(WorldSystem s, Action<WorldSystem, float> call, float dt)
    {
        try { call(s, dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private enum Pass { PhysicsStep, Frame, LateFrame }

    private void RunPendingStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may create components that need starting too; they join the queue and run in this loop.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsStarted || !c.IsLive) continue;
            c.IsStarted = true;
            Invoke(c, nameof(Component.OnStart), 0, static (x, _) => x.OnStart());
        }
        _startQueue.Clear();
    }

    private void Dispatch(Pass pass)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (!c.IsLive || !c.IsStarted) continue;
            switch (pass)
            {
                case Pass.PhysicsStep: Invoke(c, nameof(Component.OnPhysicsStep), 0, static (x, _) => x.OnPhysicsStep()); break;
                case Pass.Frame: Invoke(c, nameof(Component.OnFrame), 0, static (x, _) => x.OnFrame()); break;
                case Pass.LateFrame: Invoke(c, nameof(Component.OnLateFrame), 0, static (x, _) => x.OnLateFrame()); break;
            }
        }
    }
}
