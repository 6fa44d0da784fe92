using BenchmarkDotNet.Attributes;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// The two frames that load what follows a level's win by its recorded solution, through the game's own setup: the
/// frame that replaces the level by the loader, and the next, in which the loader starts the next level. Ahead: the
/// scenes were built on a worker thread during the result's wait, as the game does (headless the wait takes no real
/// time, so the benchmark lets the builds finish first); otherwise each is built inside its frame, as before.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[MinColumn, MaxColumn]
public class LoadFrameBench
{
    private World _world = null!;
    private int _loaderFrame;

    /// <summary>The level won, by its scene's name.</summary>
    [ParamsSource(nameof(Scenes))]
    public string Scene = "level1";

    /// <summary>Every level of the build order (three in a dry run).</summary>
    public static IEnumerable<string> Scenes => DryRun.On ? GameWorlds.LevelScenes().Take(3) : GameWorlds.LevelScenes();

    /// <summary>Whether the scenes were built ahead, during the wait.</summary>
    [Params(true, false)]
    public bool Ahead = true;

    [GlobalSetup]
    public void FindLoads()
    {
        int win = GameWorlds.OutcomeFrame(Scene, Scene + ".json", won: true);
        if (win < 2) throw new InvalidOperationException($"{Scene}: the solution won at frame {win}");
        var world = GameWorlds.Start(Scene, Scene + ".json");
        world.Step(win);
        int frame = win, loaded = -1;
        world.Scenes.Loaded += _ => { if (loaded < 0) loaded = frame; };
        while (loaded < 0 && frame < win + 2000)
        {
            frame++;
            world.Step();
        }
        if (loaded < 0) throw new InvalidOperationException($"{Scene}: nothing was loaded after the win");
        _loaderFrame = loaded;
    }

    private void StepTo(int frames)
    {
        _world = GameWorlds.Start(Scene, Scene + ".json");
        _world.Step(frames);
        _world.Scenes.WaitForPrebuilds();
        if (!Ahead) _world.Scenes.ForgetPrebuilt();
    }

    [IterationSetup(Target = nameof(LoaderFrame))]
    public void BeforeLoader() => StepTo(_loaderFrame - 1);

    [IterationSetup(Target = nameof(LevelFrame))]
    public void BeforeLevel()
    {
        StepTo(_loaderFrame - 1);
        _world.Step();
    }

    /// <summary>The frame in which the loader replaces the won level.</summary>
    [Benchmark]
    public void LoaderFrame() => _world.Step();

    /// <summary>The frame in which the loader starts the next level.</summary>
    [Benchmark]
    public void LevelFrame() => _world.Step();
}
