namespace Doorbound.Desktop;

/// <summary>
/// The mean rate a window draws at, from the end of its first second of game time on: the level's build and the
/// first frames' compiling would otherwise weigh on a short run's figure.
/// </summary>
public sealed class FrameRateMeter
{
    private readonly long _fromTick;
    private long _frames = -1;
    private double _since;

    /// <summary>A meter that starts counting once fromTick ticks have run.</summary>
    public FrameRateMeter(long fromTick) => _fromTick = fromTick;

    /// <summary>Told after every drawn frame: the ticks and frames so far and the window's clock in seconds.</summary>
    public void Drawn(long ticks, long frames, double now)
    {
        if (_frames < 0 && ticks >= _fromTick)
        {
            _frames = frames;
            _since = now;
        }
        Frames = _frames < 0 ? 0 : frames - _frames;
        Seconds = _frames < 0 ? 0 : now - _since;
    }

    /// <summary>Frames drawn since counting began.</summary>
    public long Frames { get; private set; }

    /// <summary>Seconds since counting began.</summary>
    public double Seconds { get; private set; }

    /// <summary>One line for the end of the run.</summary>
    public string Report() => Seconds > 0
        ? $"drew {Frames} frames in {Seconds:0.00} s: {Frames / Seconds:0.0} frames a second"
        : "drew too few frames to measure a rate (the run was shorter than a second of game time)";
}
