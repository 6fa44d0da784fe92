using BenchmarkDotNet.Attributes;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// The one frame in which each level is won by its recorded solution, through the game's own setup, with the save
/// of the level counter. (The frames of the play before it are GameFrameBench's.)
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[MinColumn, MaxColumn]
public class SolutionBench
{
    private World _world = null!;
    private int _win;

    /// <summary>The level, by its scene's name.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "level1";

    /// <summary>Every level of the build order.</summary>
    public static IEnumerable<string> Scenes => GameWorlds.LevelScenes();

    [GlobalSetup]
    public void FindWin()
    {
        _win = GameWorlds.OutcomeFrame(Scene, Scene + ".json", won: true);
        if (_win < 2) throw new InvalidOperationException($"{Scene}: the solution won at frame {_win}");
    }

    [IterationSetup]
    public void StartBeforeWin()
    {
        _world = GameWorlds.Start(Scene, Scene + ".json");
        _world.Step(_win - 1);
    }

    /// <summary>The frame of the win.</summary>
    [Benchmark]
    public void WinFrame() => _world.Step();
}
