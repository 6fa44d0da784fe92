/*
 * Follows a failed scene build from the engine to the player and the caller. The first tests call
 * the failure screen's input and text functions directly, the next loads a throwing scene into a
 * bare world to check the log and the kept failure, and the last runs the whole game on broken
 * content and reads its exit code and error output.
 */
using Doorbound.Desktop;
using Doorbound.Engine;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Scenes;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>A scene that fails to build is told to the player (in the window) and to the caller (exit code), never an empty scene in silence.</summary>
public sealed class SceneFailedScreenTests
{
    [Theory]
    [InlineData(2, true, false, SceneFailedScreen.Choice.BackToLoader)]
    [InlineData(2, false, true, SceneFailedScreen.Choice.BackToLoader)]
    [InlineData(2, false, false, SceneFailedScreen.Choice.Stay)]
    [InlineData(0, true, false, SceneFailedScreen.Choice.Stay)]
    [InlineData(0, false, true, SceneFailedScreen.Choice.Quit)]
    public void A_press_or_Esc_goes_back_to_the_loader_unless_the_loader_is_what_failed(int index, bool pressed, bool escape, SceneFailedScreen.Choice expected)
    {
        // Only the index and the two input flags vary. Scene 0 is the loader, so going back to it
        // cannot help when it is what failed: Esc then quits and a press does nothing.
        var failure = new SceneFailure(index, "level2", ["a: b: c"]);
        Assert.Equal(expected, SceneFailedScreen.OnInput(failure, pressed, escape));
    }

    [Fact]
    public void The_message_names_the_scene_and_its_first_problems_each_on_one_line()
    {
        // Eight problems are more than the screen lists, and each holds a line break and 200 extra
        // characters, so the count, the joining and the cutting of lines are all put to work.
        var problems = Enumerable.Range(1, 8).Select(i => $"scenes/level2.json: objects[{i}]: broken\nthing " + new string('x', 200)).ToArray();

        var lines = SceneFailedScreen.Lines(new SceneFailure(2, "level2", problems));

        Assert.Equal("Scene 2 (level2) could not be loaded:", lines[0]);
        Assert.Equal(SceneFailedScreen.ShownProblems, lines.Count(l => l.StartsWith("scenes/level2.json: ")));
        Assert.All(lines, l => Assert.True(!l.Contains('\n') && l.Length <= SceneFailedScreen.LineLength + 3, l));
        // Eight problems less the two counted here means six are shown.
        Assert.Contains("... and 2 more in the log", lines);
        Assert.Equal("Press anywhere or Esc to go back to the start.", lines[^1]);
    }

    [Fact]
    public void A_failed_build_is_one_error_line_per_problem_and_is_kept_until_the_next_load()
    {
        var world = new World(new WorldOptions());
        var capture = new MemoryLogSink();
        world.Log.AddSink(capture);
        world.Scenes.Add("loader", _ => { });
        // Added second, so its build index is 1. One exception carries two problems, which must
        // become two log lines.
        world.Scenes.Add("broken", _ => throw new Doorbound.Engine.Content.ContentException(
            [new("scenes/broken.json", "objects[0]", "one"), new("scenes/broken.json", "objects[1]", "two\nlines")]));

        world.Scenes.LoadNow(1);

        // The line break inside the second problem is logged as a backslash and an n, which keeps
        // one problem on one line.
        Assert.Equal(new[] { "Scene 1 (broken) failed to build: scenes/broken.json: objects[0]: one",
                             "Scene 1 (broken) failed to build: scenes/broken.json: objects[1]: two\\nlines" },
                     capture.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        // The count is of failed builds, not of problems: two problems in one build still give 1.
        Assert.Equal((1, 1), (world.Scenes.Failure!.Index, world.Scenes.FailedBuilds));
        world.Scenes.LoadNow(0);
        Assert.Null(world.Scenes.Failure);
        // A good load clears Failure but leaves the count, so a run can still report the failure
        // when it ends.
        Assert.Equal(1, world.Scenes.FailedBuilds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_in_which_a_scene_failed_to_build_exits_1_with_or_without_a_window(bool window)
    {
        if (window && !GameProcess.CanOpenWindow) return;
        using var content = new ContentCopy();
        content.Write("scenes/level2.json", """{ "format": 1, "objects": [ { "prefab": "prefabs/gone.json" } ] }""");
        // The saved level sends the loader on to scene 2, the one just broken; without it the run
        // might not load that scene within its 20 frames.
        File.WriteAllText(Path.Combine(content.Home, "prefs.json"), """{"int":{"Level":2},"float":{}}""");
        string[] args = ["--frames", "20"];

        var run = window ? content.RunWindowed(args) : content.Run([.. args, "--headless"]);

        Assert.Equal(SceneFailures.ExitCode, run.ExitCode);
        Assert.Contains(run.ErrorLines, l => l == "error: Scene 2 (level2) failed to build: scenes/level2.json: objects[0].prefab: prefab 'prefabs/gone.json' does not exist under content/");
        Assert.Equal("doorbound: 1 scene build failed during the run (see the errors above)", run.ErrorLines[^1]);
    }
}
