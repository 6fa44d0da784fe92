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
    /// One tick of the game (a frame, in the game's own words): read the pointer, fixed physics steps, per-frame
    /// callbacks, routines, animators, the late pass and the cameras' before-cull pass, then destroys and a pending
    /// scene load. Drawing is not part of it: whoever shows the world draws it after the ticks it runs, so how
    /// often the world is drawn never changes what happens in it. The game's runners always pass FrameTime; other
    /// lengths are for tests of the physics steps.
    /// </summary>
    public void Step(float frameTime)
    {
        Clock.BeginFrame(frameTime);
        Pointer.Read(Clock.Frame);
        Life.RunPendingStarts();

        int steps = 0;
        while (Clock.Accumulator >= GameClock.FixedStep - 1e-6 && steps < GameClock.MaxStepsPerFrame)
        {
            Clock.Accumulator -= GameClock.FixedStep;
            steps++;
            Clock.PhysicsSteps++;
            Clock.EnterPhysicsStep();
            Life.RunPendingStarts();
            Dispatch(Life.PhysicsStep, nameof(Component.OnPhysicsStep), PhysicsStepCall);
            foreach (var s in _systemWalk) RunSystem(s, static (sys, dt) => sys.FixedStep(dt), GameClock.FixedStep);
            Clock.LeavePhysicsStep();
        }
        // Past the cap, the simulation drops time rather than spiral.
        if (Clock.Accumulator >= GameClock.FixedStep) Clock.Accumulator %= GameClock.FixedStep;

        Life.RunPendingStarts();
        Dispatch(Life.Frame, nameof(Component.OnFrame), FrameCall);
        Routines.RunDelayedCalls();
        Routines.RunFrame();
        foreach (var s in _systemWalk) RunSystem(s, static (sys, dt) => sys.AfterRoutines(dt), Clock.DeltaTime);
        Dispatch(Life.LateFrame, nameof(Component.OnLateFrame), LateFrameCall);

        Life.Cameras.Run(this);

        Life.ProcessDestroys();
        Scenes.ApplyPending();
        foreach (var s in _systemWalk) RunSystem(s, static (sys, _) => sys.EndOfFrame(), 0f);
        Life.EndOfFrame();
    }

    private void RunSystem(WorldSystem s, Action<WorldSystem, float> call, float dt)
    {
        try { call(s, dt); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static readonly Action<Component, int> PhysicsStepCall = static (x, _) => x.OnPhysicsStep();
    private static readonly Action<Component, int> FrameCall = static (x, _) => x.OnFrame();
    private static readonly Action<Component, int> LateFrameCall = static (x, _) => x.OnLateFrame();

    // Walks one pass's list as it stood when the pass began: components that join during it wait for the next.
    private void Dispatch(PassList list, string method, Action<Component, int> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsLive || !c.IsStarted) continue;
            Invoke(c, method, 0, call);
        }
    }
}
