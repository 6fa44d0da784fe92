using BenchmarkDotNet.Attributes;
using Doorbound.Lab;

namespace Doorbound.Bench;

/// <summary>
/// The level lab's costs. WorldReady: a level opened for a playout, from nothing to its first frame (the warm
/// rebuild every candidate pays; the goal is at most 1 ms). Playout: one playout of 10 s of game time (600 frames)
/// on one core, whose rate is the playouts per second per core. The content is parsed once per thread before the
/// first measured operation, as the lab's threads keep it.
/// </summary>
[MemoryDiagnoser]
public class LabPlayoutBench
{
    private LevelWorlds _worlds = null!;
    private int _level;

    /// <summary>The level, by its scene's name: a first one and the busiest.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "level1";

    /// <summary>level1, and gauntlet (three pieces, the most to build).</summary>
    public static IEnumerable<string> Scenes => DryRun.Values(["level1", "gauntlet"], ["level1"]);

    [GlobalSetup]
    public void Parse()
    {
        _worlds = new LevelWorlds(Path.Combine(GameWorlds.Repository(), "content"));
        _level = _worlds.Find(Scene, out string? problem) ?? throw new InvalidOperationException(problem);
        WorldReady();
    }

    /// <summary>A world with the level built, ready for its first frame.</summary>
    [Benchmark]
    public Playout WorldReady()
    {
        var play = new Playout(_worlds, _level, []);
        while (!play.Loaded) play.Step();
        return play;
    }

    /// <summary>The world made and 10 s of the level played (nobody touching it).</summary>
    [Benchmark]
    public long Playout()
    {
        var play = WorldReady();
        for (int i = 0; i < 600; i++) play.World.Step();
        return play.World.Clock.PhysicsSteps;
    }
}

/// <summary>
/// lab solve's wall time on every core for the hardest levels (those the lab takes longest over): the full search
/// (a proven shortest win), or the quick one (--first --beam 40) where asked. One operation is one whole search. Each
/// search also prints what does not hang on the machine's load: candidates played and game seconds simulated. The
/// dry run solves level 1 only.
/// </summary>
[InvocationCount(1)]
[WarmupCount(0)]
[IterationCount(3)]
public class LabSolveBench
{
    private LevelWorlds _worlds = null!;
    private int _level;

    /// <summary>The level and the search: "full" (proven shortest) or "quick" (first win, 40 lines a depth).</summary>
    [ParamsSource(nameof(Cases))]
    public string Case = "level1 full";

    /// <summary>The two 3-move levels (gauntlet without guards, combo-trooper-laser with) and the slowest 2-move guard level, in full.</summary>
    public static IEnumerable<string> Cases =>
        DryRun.Values(["gauntlet full", "combo-trooper-laser full", "combo-stop-patrol full"], ["level1 full"]);

    [GlobalSetup]
    public void Parse()
    {
        _worlds = new LevelWorlds(Path.Combine(GameWorlds.Repository(), "content"));
        _level = _worlds.Find(Case.Split(' ')[0], out string? problem) ?? throw new InvalidOperationException(problem);
    }

    /// <summary>One search; throws when it finds no win, so a broken level shows as a failed benchmark.</summary>
    [Benchmark]
    public int Solve()
    {
        bool quick = Case.EndsWith("quick", StringComparison.Ordinal);
        var solver = new Solver(_worlds) { FirstWin = quick, Beam = quick ? 40 : 0 };
        var result = solver.Solve(_level, maxMoves: 4);
        Console.WriteLine($"// {Case}: {result.Played} candidates, {solver.FramesPlayed / (double)Playout.FramesPerSecond:0} s of game time simulated");
        return result.Solution?.Moves.Count ?? throw new InvalidOperationException($"{Case}: no win ({result.Played} candidates)");
    }
}
