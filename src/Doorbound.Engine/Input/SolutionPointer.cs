using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Input;

/// <summary>
/// Plays a solution as the world's pointer: each frame it aims at the world point the current step asks for,
/// through the main camera of that frame. A step that cannot be played (no such object, no camera, a point off
/// the screen) logs one error naming the file and the step, lifts the pointer and ends the solution.
/// </summary>
public sealed class SolutionPointer : IPointerSource
{
    // Game time is summed frame by frame; a step due at t is played in the frame whose time is within this of t.
    private const double Slack = 1e-6;

    private readonly World _world;
    private readonly Solution _solution;
    private readonly Queue<SolutionStep> _steps;
    private readonly IEnumerator<PointerReading> _frames;
    private Vec3 _aim;
    private Vec2 _screen;
    private bool _held;
    private bool _started;
    private SolutionStep? _lastStep;
    // The time of the last frame that did something (the next step acts in a later frame), and the time from
    // which the next step may act (a wait moves it on).
    private double _last = double.NegativeInfinity, _from;

    /// <summary>Plays the solution in the world, from the first frame of its scene (or at once without one).</summary>
    public SolutionPointer(World world, Solution solution)
    {
        _world = world;
        _solution = solution;
        _steps = new Queue<SolutionStep>(solution.Steps);
        _frames = Play().GetEnumerator();
    }

    /// <summary>The step being played (null before the first and after the last).</summary>
    public SolutionStep? Current { get; private set; }

    /// <summary>Every step given so far has been played.</summary>
    public bool Finished { get; private set; }

    /// <summary>The pointer is down.</summary>
    public bool Held => _held;

    /// <summary>Why the solution stopped early, as logged; null while it plays or when it finished.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Adds steps to play after the ones given so far (read with <see cref="Solution.ParseSteps"/> from
    /// whether the pointer is down); a wait among them counts from now, not from the last action.
    /// </summary>
    public void Continue(IEnumerable<SolutionStep> steps)
    {
        if (Failure is not null) throw new InvalidOperationException("the solution has stopped: " + Failure);
        if (Finished && _started) _from = Math.Max(_from, Now);
        foreach (var s in steps) _steps.Enqueue(s);
        Finished = false;
    }

    /// <summary>After the last step a pointer left down stays down, on its world point.</summary>
    public PointerReading Read(long frame) => _frames.MoveNext() ? _frames.Current : Idle();

    private double Now => _world.Clock.TimeExact;

    // Code after a yield runs in the next frame, so each action notes its time before it yields.
    private IEnumerable<PointerReading> Play()
    {
        if (_solution.Scene is { } named && !_world.Scenes.BuildOrder.Any(d => d.Name == named))
        {
            // A misspelt scene would otherwise wait for ever without a word.
            Failure = $"{_solution.FileName}: scene: no scene {named} in the build order ({string.Join(", ", _world.Scenes.BuildOrder.Select(d => d.Name))})";
            _world.Log.Error("Solution stopped: " + Failure);
            yield break;
        }
        while (_solution.Scene is { } scene && _world.Scenes.CurrentName != scene) yield return Idle();
        _started = true;
        _from = Now;
        while (true)
        {
            if (!_steps.TryDequeue(out var step))
            {
                // A wait at the end still takes its time.
                if (Now < _from - Slack)
                {
                    yield return Idle();
                    if (Failure is not null) yield break;
                    continue;
                }
                Current = null;
                Finished = true;
                yield return Idle();
                if (Failure is not null) yield break;
                continue;
            }
            Current = _lastStep = step;
            if (step is WaitStep w)
            {
                _from = Math.Max(_from, _last) + w.Seconds;
                continue;
            }
            while (Now < _from - Slack || Now <= _last + Slack)
            {
                yield return Idle();
                if (Failure is not null) yield break;
            }
            switch (step)
            {
                case PressStep p:
                    if (!Aim(p, out string? problem) || !ToScreen(out problem)) { yield return Fail(step, problem); yield break; }
                    _held = true;
                    _last = Now;
                    yield return new PointerReading(true, true, false, _screen);
                    if (p.Tap)
                    {
                        _held = false;
                        _last = Now;
                        yield return new PointerReading(false, false, true, _screen);
                    }
                    break;
                case DragStep d:
                {
                    // The drag is timed from when it may start, so its first move is already a part of the way.
                    double start = Math.Max(_from, _last);
                    Vec3 origin = _aim, target = d.Target(_aim);
                    while (true)
                    {
                        double t = d.Seconds <= 0 || Now - start >= d.Seconds - Slack ? 1 : Math.Clamp((Now - start) / d.Seconds, 0, 1);
                        _aim = Vec3.Lerp(origin, target, (float)t);
                        if (!ToScreen(out string? off)) { yield return Fail(step, off); yield break; }
                        _last = Now;
                        yield return new PointerReading(true, false, false, _screen);
                        if (t >= 1) break;
                    }
                    break;
                }
                case ReleaseStep:
                    _held = false;
                    _last = Now;
                    yield return new PointerReading(false, false, true, _screen);
                    break;
            }
            _from = _last;
        }
    }

    /// <summary>A frame with nothing new: a held pointer stays on its world point as the camera moves.</summary>
    private PointerReading Idle()
    {
        if (_held && !ToScreen(out string? problem)) return Fail(Current ?? _lastStep!, problem);
        return new PointerReading(_held, false, false, _screen);
    }

    private bool Aim(PressStep p, out string? problem)
    {
        problem = null;
        if (p.Path is null)
        {
            _aim = p.Point;
            return true;
        }
        var target = _world.FindObject(p.Path);
        if (!target.IsAlive())
        {
            problem = $"no object {p.Path} in the scene";
            return false;
        }
        _aim = target.Position;
        return true;
    }

    private bool ToScreen(out string? problem)
    {
        problem = null;
        var camera = _world.MainCamera;
        if (camera is null)
        {
            problem = "the scene has no main camera to aim through";
            return false;
        }
        var s = camera.WorldToScreenPoint(_aim);
        var screen = _world.Screen;
        if (!(s.Z > 0 && s.X >= 0 && s.Y >= 0 && s.X <= screen.Width && s.Y <= screen.Height))
        {
            problem = $"the point ({_aim.X:0.###}, {_aim.Y:0.###}, {_aim.Z:0.###}) is not on the screen";
            return false;
        }
        _screen = new Vec2(s.X, s.Y);
        return true;
    }

    /// <summary>Logs why the step cannot be played and gives the frame that lifts a held pointer.</summary>
    private PointerReading Fail(SolutionStep step, string? problem)
    {
        Failure = (step.Where.Length > 0 ? step.Where + ": " : "") + $"{step.Describe()}: {problem}";
        _world.Log.Error("Solution stopped: " + Failure);
        Current = null;
        bool wasHeld = _held;
        _held = false;
        return new PointerReading(false, false, wasHeld, _screen);
    }
}
