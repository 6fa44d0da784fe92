using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// One tick of an enemy level as the window runs it: after a frame's drawing and its wait, not straight after the
/// tick before. Warm is a tick after a tick (what a headless run and GameFrameBench measure); Slept follows a 16 ms
/// sleep (the wait for the next frame at 60 fps); Evicted follows a pass over 8 MB, about what a software renderer
/// writes and reads for one 1280x720 frame with its depth and shadow buffers; Drawn is both. The difference is
/// what a window's tick pays for caches the drawing and the wait emptied, not work the tick does.
/// </summary>
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 30, iterationCount: 400, invocationCount: 1)]
public class ColdTickBench
{
    private World _world = null!;
    private byte[] _frameBuffers = null!;

    /// <summary>What came before the measured tick.</summary>
    [Params("Warm", "Slept", "Evicted", "Drawn")]
    public string Before = "Warm";

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorlds.Start("level9", play: null);
        _frameBuffers = new byte[8 << 20];
        // Past the opening close-up, and long enough for the tiered compiler to have finished with the tick's code.
        for (int i = 0; i < 900; i++) _world.Step();
    }

    [IterationSetup]
    public void BeforeTick()
    {
        if (Before is "Slept" or "Drawn") Thread.Sleep(16);
        if (Before is "Evicted" or "Drawn")
            for (int i = 0; i < _frameBuffers.Length; i += 64) _frameBuffers[i]++;
        if (Before is "Warm") _world.Step();
    }

    /// <summary>One tick of game time.</summary>
    [Benchmark]
    public void Tick() => _world.Step();
}
