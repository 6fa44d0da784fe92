namespace Doorbound.Engine.Time;

/// <summary>
/// The world's clocks, tick by tick: game time (scaled), the tick's game time, its unscaled length and the frame
/// rate target. None of them is the window's wall clock: a window that draws slowly runs more ticks, not longer ones.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many physics steps run in one frame.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _frameDelta;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Game time in double precision, for waits.</summary>
    public double TimeExact { get; private set; }

    /// <summary>Game-time length of this frame; inside physics-step callbacks, the fixed step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled length of this tick (what a tween on the unscaled timer advances by).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Unscaled time since the world started: the sum of its ticks' unscaled lengths.</summary>
    public double RealTime { get; private set; }

    /// <summary>Multiplies game time; 1 by default (the game never changes it).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the game asks for: the window draws at most this often (unless --max-fps says otherwise).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long PhysicsSteps { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        Frame++;
        RealDeltaTime = realDelta;
        RealTime += realDelta;
        _frameDelta = realDelta * TimeScale;
        DeltaTime = _frameDelta;
        TimeExact += _frameDelta;
        Accumulator += _frameDelta;
    }

    internal void EnterPhysicsStep() => DeltaTime = FixedStep;
    internal void LeavePhysicsStep() => DeltaTime = _frameDelta;
}
