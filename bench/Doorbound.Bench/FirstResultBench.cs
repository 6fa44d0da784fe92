using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Doorbound.Engine;
using Doorbound.Game.Flow;

namespace Doorbound.Bench;

/// <summary>
/// The first result of a fresh process, as a player meets it: the level is played to its win by its recorded
/// solution, then every frame from the win to the tenth frame of the next level is run (the result's wait, the
/// loader's frame, the level's load and its first frames). Each launch is a new process, so whatever code the loads
/// meet for the first time is compiled in them, as at a player's first win of a session; LoadFrameBench measures the
/// same loads warm, after its warm-up iterations. The scenes built ahead are let finish before the first frame
/// (headless, the five seconds of the wait take no real time). The figure is the worst single frame: the line
/// "// worst frame:" after each launch gives it, with the methods compiled on the world's thread in that frame.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1)]
public class FirstResultBench
{
    private World _world = null!;
    private double _worst;
    private int _worstFrame;
    private long _worstJit, _allJit;

    /// <summary>The level won, by its scene's name.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "level1";

    /// <summary>Every level of the build order (three in a dry run).</summary>
    public static IEnumerable<string> Scenes => DryRun.On ? GameWorlds.LevelScenes().Take(3) : GameWorlds.LevelScenes();

    [GlobalSetup]
    public void PlayToWin()
    {
        _world = GameWorlds.Start(Scene, Scene + ".json");
        for (int f = 0; f < 3000; f++)
        {
            _world.Step();
            if (_world.FindFirst<Exit>() is { HasWon: true })
            {
                _world.Scenes.WaitForPrebuilds();
                return;
            }
        }
        throw new InvalidOperationException($"{Scene}: the solution did not win");
    }

    /// <summary>Every frame from the win to the tenth frame of the next level.</summary>
    [Benchmark]
    public void ResultFrames()
    {
        int loads = 0, after = 0;
        void Count(int _) => loads++;
        _world.Scenes.Loaded += Count;
        var clock = new Stopwatch();
        for (int frame = 1; frame < 2000 && after < 10; frame++)
        {
            long jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            clock.Restart();
            _world.Step();
            clock.Stop();
            jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jit;
            _allJit += jit;
            if (clock.Elapsed.TotalMilliseconds > _worst) (_worst, _worstFrame, _worstJit) = (clock.Elapsed.TotalMilliseconds, frame, jit);
            if (loads >= 2) after++;
        }
        _world.Scenes.Loaded -= Count;
        if (loads < 2) throw new InvalidOperationException($"{Scene}: the next level was not loaded after the win");
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// worst frame: {Scene}: {_worst:F2} ms, frame {_worstFrame} after the win, {_worstJit} methods compiled " +
                          $"on the world's thread in it, {_allJit} in all the result's frames");
}
