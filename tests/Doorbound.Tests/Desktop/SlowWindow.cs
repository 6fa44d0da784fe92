using Doorbound.Desktop;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Desktop;

/// <summary>
/// A window on a fake clock, for the real frame loop: each drawing takes most of a frame at the chosen rate (with
/// a steady wobble, as a busy machine's would), input is polled every 2 ms only while the loop waits, and a hand,
/// when one is given, says where the pointer is and whether its button is down at every moment of real time.
/// </summary>
internal sealed class SlowWindow : IFrameHost
{
    private const double PollEvery = 0.002;
    private readonly double _frame;
    private readonly PointerSampler? _mouse;
    private readonly Func<double, (bool Down, Vec2 At)>? _hand;
    private int _drawn;

    /// <summary>A window that draws fps frames a second, starting at real time start.</summary>
    public SlowWindow(int fps, PointerSampler? mouse = null, Func<double, (bool Down, Vec2 At)>? hand = null, double start = 100)
    {
        _frame = 1.0 / fps;
        _mouse = mouse;
        _hand = hand;
        Now = start;
    }

    public double Now { get; private set; }

    public bool Paused { get; set; }

    /// <summary>Real time added to the next drawing once (a stall).</summary>
    public double StallNext { get; set; }

    public bool BeginFrame() => true;

    public bool AfterTick() => true;

    public void Draw(bool last)
    {
        // Between 60 % and 90 % of a frame, the same sequence at every run.
        Now += _frame * (0.6 + 0.3 * (_drawn++ * 7 % 11) / 10.0) + StallNext;
        StallNext = 0;
        Poll();
    }

    public void WaitUntil(double time)
    {
        while (Now < time - 0.0005)
        {
            Now = Math.Min(time, Now + PollEvery);
            Poll();
        }
    }

    private void Poll()
    {
        if (_mouse is null || _hand is null) return;
        var (down, at) = _hand(Now);
        _mouse.Sample(Now, down, at);
    }
}
