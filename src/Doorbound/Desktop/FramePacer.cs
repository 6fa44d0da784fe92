using System.Diagnostics;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// Keeps the window at the target frame rate while polling input every few milliseconds in between, so
/// that a click shorter than a frame is seen by the samplers; measures the real frame time itself.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action _afterPoll;
    private double _frameStart;

    /// <summary>A pacer that calls afterPoll after every input poll, raylib's own at the end of a frame included.</summary>
    public FramePacer(Action afterPoll)
    {
        _afterPoll = afterPoll;
        // raylib would otherwise sleep through the frame's remaining time with input unread.
        Raylib.SetTargetFPS(0);
    }

    /// <summary>Seconds between the last two frame starts.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Call after EndDrawing: samples raylib's poll, then waits out the frame, polling as it goes.</summary>
    public void EndFrame(int targetFps)
    {
        _afterPoll();
        if (targetFps > 0)
        {
            double end = _frameStart + 1.0 / targetFps;
            while (_clock.Elapsed.TotalSeconds < end - 0.0005)
            {
                double left = end - _clock.Elapsed.TotalSeconds;
                Thread.Sleep(left > 0.004 ? 2 : 0);
                Raylib.PollInputEvents();
                _afterPoll();
            }
        }
        double now = _clock.Elapsed.TotalSeconds;
        FrameTime = (float)(now - _frameStart);
        _frameStart = now;
    }
}
