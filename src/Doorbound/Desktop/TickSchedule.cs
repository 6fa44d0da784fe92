namespace Doorbound.Desktop;

/// <summary>
/// When the world's ticks fall in real time, for a window that draws at its own pace: each tick stands for one
/// moment of real time, one tick length after the one before, and a frame runs every tick whose moment has come.
/// A window that stalls (a level built, the window dragged, the machine busy) does not make the game race through
/// the whole gap afterwards: a backlog longer than the stall bound is cut to the bound, once.
/// </summary>
public sealed class TickSchedule
{
    /// <summary>The longest backlog of real time a frame catches up on; the rest of a longer stall is dropped.</summary>
    public const double DefaultStallBound = 0.25;

    /// <summary>A schedule of ticks of the given length, in seconds, that catches up on at most stallBound seconds.</summary>
    public TickSchedule(double tick, double stallBound = DefaultStallBound)
    {
        if (!(tick > 0)) throw new ArgumentOutOfRangeException(nameof(tick), tick, "a tick lasts some time");
        Tick = tick;
        StallBound = Math.Max(stallBound, tick);
    }

    /// <summary>The real time of one tick, in seconds.</summary>
    public double Tick { get; }

    /// <summary>The longest backlog a frame catches up on, in seconds.</summary>
    public double StallBound { get; }

    /// <summary>The real time the next tick stands for: the moment its pointer is read at.</summary>
    public double Next { get; private set; }

    /// <summary>Starts the count at now: the next tick is due at once and nothing is owed from before (a start, a pause).</summary>
    public void Restart(double now) => Next = now;

    /// <summary>
    /// How many ticks are due by now. A backlog over the stall bound is first cut to the bound; dropped says how
    /// many seconds went (0 when none did).
    /// </summary>
    public int Due(double now, out double dropped)
    {
        dropped = 0;
        double behind = now - Next;
        if (behind < 0) return 0;
        if (behind > StallBound)
        {
            dropped = behind - StallBound;
            Next += dropped;
            behind = StallBound;
        }
        // A frame that comes a hair before a tick's moment (timers are not exact) still runs that tick.
        return (int)Math.Floor(behind / Tick + 1e-6) + 1;
    }

    /// <summary>One tick has run: the next one stands for one tick later.</summary>
    public void Ran() => Next += Tick;
}
