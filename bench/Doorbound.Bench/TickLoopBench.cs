using BenchmarkDotNet.Attributes;
using Doorbound.Desktop;
using Doorbound.Engine;
using Doorbound.Engine.Maths;

namespace Doorbound.Bench;

/// <summary>
/// The window's frame loop around the idle first level, nothing drawn: one tick of game time with the mouse's timed
/// samples (a poll every 2 ms) read at the tick's moment, against a bare World.Step (GameFrameBench). What the
/// fixed tick adds per tick, in time and bytes; at 15 fps each frame runs four ticks.
/// </summary>
[MemoryDiagnoser]
public class TickLoopBench
{
    private World _world = null!;
    private FrameLoop _loop = null!;
    private ClockOnly _window = null!;

    /// <summary>Frames drawn a second: 60 runs one tick a frame, 15 runs four.</summary>
    [Params(60, 15)]
    public int Fps;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorlds.Start("level1", play: null);
        var sampler = new PointerSampler();
        _world.Pointer.Source = sampler;
        _window = new ClockOnly(Fps, sampler);
        _loop = new FrameLoop(_world, _window, sampler, maxFps: Fps);
        for (int i = 0; i < 600; i++) _loop.Frame();
    }

    /// <summary>One drawn frame (nothing is drawn) with the ticks it is owed.</summary>
    [Benchmark]
    public void Frame() => _loop.Frame();

    /// <summary>A window that is only a clock: drawing takes no time, waiting jumps to the end, polling every 2 ms moves the mouse a little.</summary>
    private sealed class ClockOnly(int fps, PointerSampler mouse) : IFrameHost
    {
        private readonly double _frame = 1.0 / fps;
        public double Now { get; private set; }
        public bool Paused => false;
        public bool BeginFrame() => true;
        public bool AfterTick() => true;
        public void Draw(bool last) { }

        public void WaitUntil(double time)
        {
            // Frames come exactly one frame apart, whatever the machine does meanwhile, so each runs the same ticks.
            double end = Math.Max(time, Now + _frame);
            while (Now < end - 1e-9)
            {
                Now = Math.Min(end, Now + 0.002);
                mouse.Sample(Now, false, new Vec2((float)(Now * 10 % 1280), 360));
            }
        }
    }
}
