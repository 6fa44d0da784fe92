using System.Diagnostics;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The window's real-time clock, and its waits between frames: while it waits for the next frame it polls input
/// every couple of milliseconds, so the pointer's samples keep their times and a key press shorter than a frame
/// is seen.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action _afterPoll;

    /// <summary>A pacer that calls afterPoll after every input poll it makes.</summary>
    public FramePacer(Action afterPoll)
    {
        _afterPoll = afterPoll;
        // raylib would otherwise sleep through the frame's remaining time with input unread.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Seconds since the pacer was made.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Waits until the given time (seconds on this clock), polling input as it goes.</summary>
    public void WaitUntil(double end)
    {
        while (Now < end - 0.0005)
        {
            double left = end - Now;
            Thread.Sleep(left > 0.004 ? 2 : 0);
            Raylib.PollInputEvents();
            _afterPoll();
        }
    }
}
