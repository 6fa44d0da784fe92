using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// Each level's recorded solution through the game's own setup. PlayToWin plays from frame 120 (past the
/// start) to the frame before the win: its allocated bytes are those of the whole play. WinFrame is the one
/// frame in which the level is won, with its save of the level counter.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SolutionBench
{
    private const int PastStart = 120;
    private World _world = null!;
    private int _win;

    /// <summary>The level played with its solution.</summary>
    [Params(1, 2, 3)]
    public int Level;

    private string Solution => $"level{Level}.json";

    [GlobalSetup]
    public void FindWin()
    {
        _win = GameWorlds.WinFrame(Level, Solution);
        if (_win <= PastStart) throw new InvalidOperationException($"level {Level}: the solution won at frame {_win}");
    }

    [IterationSetup(Target = nameof(PlayToWin))]
    public void StartPlay()
    {
        _world = GameWorlds.Start(Level, Solution);
        _world.Step(PastStart);
    }

    /// <summary>Frames PastStart + 1 to the frame before the win.</summary>
    [Benchmark]
    public void PlayToWin() => _world.Step(_win - 1 - PastStart);

    [IterationSetup(Target = nameof(WinFrame))]
    public void StartBeforeWin()
    {
        _world = GameWorlds.Start(Level, Solution);
        _world.Step(_win - 1);
    }

    /// <summary>The frame of the win.</summary>
    [Benchmark]
    public void WinFrame() => _world.Step();
}
