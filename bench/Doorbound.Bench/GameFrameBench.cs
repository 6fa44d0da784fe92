using BenchmarkDotNet.Attributes;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// The frames of every level through the game's own setup at the game's own log levels: left alone (frames 121 to
/// 900), or played by its recorded solution (frame 121 to the frame before the win). One operation is the whole
/// stretch; its time and bytes are BenchmarkDotNet's, and the line "// frames:" after the run says how many of
/// those frames allocated anything and the most one of them did (in steady play it should be none).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class GameFrameBench
{
    private const int PastStart = 120;
    private const int IdleEnd = 900;
    private World _world = null!;
    private int _end;
    private int _allocating;
    private long _most, _bytes;

    /// <summary>The level, by its scene's name.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "level1";

    /// <summary>"idle": nobody plays; "solution": the level's recorded solution plays.</summary>
    [Params("idle", "solution")]
    public string Play = "idle";

    /// <summary>Every level of the build order.</summary>
    public static IEnumerable<string> Scenes => GameWorlds.LevelScenes();

    [GlobalSetup]
    public void FindStretch()
    {
        if (Play == "idle") { _end = IdleEnd; return; }
        int win = GameWorlds.OutcomeFrame(Scene, Scene + ".json", won: true);
        if (win <= PastStart + 1) throw new InvalidOperationException($"{Scene}: the solution won at frame {win}");
        _end = win - 1;
    }

    [IterationSetup]
    public void Start()
    {
        _world = GameWorlds.Start(Scene, Play == "idle" ? null : Scene + ".json");
        _world.Step(PastStart);
        _allocating = 0;
        _most = _bytes = 0;
    }

    /// <summary>Frames PastStart + 1 to the end of the stretch, each one's allocation counted.</summary>
    [Benchmark]
    public void Frames()
    {
        for (int f = PastStart + 1; f <= _end; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0) continue;
            _allocating++;
            _bytes += bytes;
            if (bytes > _most) _most = bytes;
        }
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// frames: {Scene} {Play}: {_allocating} of {_end - PastStart} frames allocate, {_bytes} B in all, at most {_most} B in one");
}
