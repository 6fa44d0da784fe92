using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Engine;

/// <summary>A scene built ahead on a worker thread loads as one built in its frame: same objects, same callbacks, same failures.</summary>
public class ScenePrebuildTests
{
    private sealed class Noted : Component
    {
        [Setting] public string tag = "";
        public static readonly List<string> Calls = new();

        protected internal override void OnCreate() => Calls.Add("create " + tag);
        protected internal override void OnStart() => Calls.Add("start " + tag);
    }

    // A scene of two trees, each with a noting component; builtOn records the thread each detached build ran on.
    private static IReadOnlyList<SceneObject> Trees(List<int> builtOn)
    {
        lock (builtOn) builtOn.Add(Environment.CurrentManagedThreadId);
        var roots = new List<SceneObject>();
        foreach (var name in new[] { "A", "B" })
        {
            var root = new SceneObject(name);
            root.Add<Noted>().tag = name;
            var child = new SceneObject(name + "1");
            child.SetParent(root);
            child.Add<Noted>().tag = name + "1";
            roots.Add(root);
        }
        return roots;
    }

    private static (World World, List<int> BuiltOn, List<int> BuiltInFrame) Make(Func<IReadOnlyList<SceneObject>>? failing = null)
    {
        var world = new World();
        var builtOn = new List<int>();
        var inFrame = new List<int>();
        world.Scenes.SetBuildOrder([
            new("loader", _ => { }),
            new("level", w => { inFrame.Add(1); w.SpawnAll(failing?.Invoke() ?? Trees(builtOn)); }, failing ?? (() => Trees(builtOn))),
        ]);
        world.Scenes.LoadNow(0);
        return (world, builtOn, inFrame);
    }

    private static List<string> LoadAndRun(World world)
    {
        Noted.Calls.Clear();
        world.Scenes.Load(1);
        world.Step(3);
        var names = world.RootObjects.SelectMany(r => new[] { r.Name }.Concat(r.Children.Select(c => c.Name)));
        return Noted.Calls.Concat(names).ToList();
    }

    [Fact]
    public void A_scene_built_ahead_off_the_world_thread_loads_the_same_objects_with_the_same_callbacks()
    {
        var (inline, _, inlineFrames) = Make();
        var expected = LoadAndRun(inline);
        Assert.Single(inlineFrames);

        var (ahead, builtOn, aheadFrames) = Make();
        ahead.Scenes.Prebuild(1);
        ahead.Scenes.Prebuild(1); // asked twice: built once
        ahead.Scenes.WaitForPrebuilds();
        Assert.True(ahead.Scenes.IsPrebuilt(1));
        Assert.Equal(expected, LoadAndRun(ahead));

        Assert.Empty(aheadFrames);
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(builtOn));
        Assert.False(ahead.Scenes.IsPrebuilt(1));
        // Used once: the next load builds afresh, in its frame.
        LoadAndRun(ahead);
        Assert.Single(aheadFrames);
    }

    [Fact]
    public void A_load_that_comes_before_its_build_is_done_waits_for_it()
    {
        var gate = new ManualResetEventSlim();
        var (world, builtOn, inFrame) = Make();
        world.Scenes.SetBuildOrder([
            world.Scenes.BuildOrder[0],
            world.Scenes.BuildOrder[1] with { BuildDetached = () => { gate.Wait(); return Trees(builtOn); } },
        ]);
        world.Scenes.Prebuild(1);
        _ = Task.Delay(50).ContinueWith(_ => gate.Set());
        var loaded = LoadAndRun(world);

        Assert.Contains("start A1", loaded);
        Assert.Empty(inFrame);
    }

    [Fact]
    public void A_scene_that_fails_ahead_reports_at_its_load_what_it_reports_built_in_its_frame()
    {
        static IReadOnlyList<SceneObject> Broken() => throw new ContentException([
            new ContentError("scenes/level.json", "$.objects[1].components[0].speed", "expected a number, found \"fast\""),
            new ContentError("scenes/level.json", "$.objects[2]", "unknown prefab 'prefabs/none.json'"),
        ]);
        var (inline, _, _) = Make(Broken);
        inline.Scenes.LoadNow(1);
        var (ahead, _, _) = Make(Broken);
        ahead.Scenes.Prebuild(1);
        ahead.Scenes.WaitForPrebuilds();
        ahead.Scenes.LoadNow(1);

        Assert.Equal(2, ahead.LogCapture!.Messages.Count(m => m.StartsWith("Scene 1 (level) failed to build: ")));
        Assert.Equal(inline.LogCapture!.Messages, ahead.LogCapture!.Messages);
        Assert.Equal(inline.Scenes.Failure!.Problems, ahead.Scenes.Failure!.Problems);
        Assert.Empty(ahead.RootObjects);
    }

    [Theory]
    [InlineData(1, "level1.json")]
    [InlineData(3, "level3.json")]
    public void In_the_game_what_follows_a_win_is_built_while_the_result_shows_and_plays_as_if_built_in_its_frame(int level, string solution)
    {
        var ahead = Play(level, solution, inFrame: false, out var builtAhead);
        var inFrame = Play(level, solution, inFrame: true, out _);

        // The loader and the level it starts next (the counter, raised by the win).
        Assert.Equal([0, level + 1], builtAhead);
        Assert.Contains(ahead, l => l.Contains($"\"Level {level + 1} started\""));
        Assert.Equal(inFrame, ahead);
    }

    // The trace of a run from the loader with the counter at level, through the win and 300 ticks of the next level;
    // builtAhead: the scenes being built ahead just after the win. inFrame: every build ahead is dropped, so each
    // scene is built in the frame that loads it.
    private static List<string> Play(int level, string solution, bool inFrame, out List<int> builtAhead)
    {
        var options = new RunOptions { Headless = true, Trace = true };
        string file = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", solution);
        var trace = new StringWriter();
        var world = GameSetup.Create(options, trace, PointerScript.Parse(File.ReadAllText(file), file), Parts.ContentFolder.Path(), savedPreferences: false);
        world.Prefs.SetInt("Level", level);
        builtAhead = new List<int>();
        try
        {
            world.Scenes.LoadNow(0);
            bool won = false;
            int after = -1;
            for (int tick = 0; tick < 3000 && after < 300; tick++)
            {
                world.Step();
                if (inFrame) world.Scenes.ForgetPrebuilt();
                if (!won && world.FindFirst<Exit>() is { HasWon: true })
                {
                    won = true;
                    for (int i = 0; i < world.Scenes.BuildOrder.Count; i++)
                        if (world.Scenes.IsPrebuilt(i)) builtAhead.Add(i);
                }
                if (world.Scenes.CurrentIndex == level + 1) after++;
            }
            Assert.Equal(300, after);
        }
        finally
        {
            world.Analytics.Shutdown();
        }
        // The analytics client's own lines are left out: it starts its session on a thread of its own, so where they
        // fall among the game's lines depends on the machine, not on the play (the events themselves stay).
        return trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("\"message\":\"Analytics ")).ToList();
    }
}
