/*
 * Runs the game live, records its pointer, and checks what can be made of that recording: a
 * headless replay, or a search for the next move. Game builds the world and returns the recorder
 * and the SolutionPointer behind it; Play then appends steps to that same pointer while the world
 * runs. Each test steps until the wanted level is current before it plays, because steps are
 * consumed as frames pass, and only then takes recorder.History() for a Playout or the HintFinder.
 * Waits are counted in frames, 60 to the second.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Lab;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Lab;

/// <summary>
/// Hints from a player's attempt: the game played from its loader as a window plays it (one world, level after
/// level), the pointer kept by the attempt recorder, then the attempt replayed headless and searched on.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class HintTests
{
    [Fact]
    public void An_attempt_at_a_later_level_replays_headless_to_the_same_state_on_the_same_clock()
    {
        // Level 1 is won by its own solution file so that level 2 begins in a world whose clock
        // has already run.
        var (game, recorder, pointer) = Game(level: 1, "level1.json");
        Assert.True(game.StepUntil(() => game.Scenes.CurrentName == "level2", 20 * 60), "level 1 was not won and left");
        Play(game, pointer, """[{ "wait": 0.3 }, { "tap": "/Character" }, { "wait": 1.5 }, { "press": "/Gate" }, { "drag": { "y": 2.6 }, "over": 0.4 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.5 }]""");
        var history = recorder.History()!;
        Assert.Equal(2, history.Level);
        // Guards the test itself: had level 2 begun near frame 0, a replay that ignored the
        // starting clock could still match.
        Assert.True(history.FirstFrame > 300, $"level 2 began at frame {history.FirstFrame}");

        // The step list is empty, so the input comes from the history alone; stepping once per
        // recorded frame brings both worlds to the same moment.
        var replay = new Playout(LabFixture.Worlds, 2, [], history.CloseUp, history);
        while (replay.Frames < history.Frames.Count) replay.Step();

        // Clock and positions are compared without tolerance, since a drift of one physics step
        // would make a searched continuation miss.
        Assert.Equal(game.Clock.Frame, replay.World.Clock.Frame);
        Assert.Equal(game.Clock.TimeExact, replay.World.Clock.TimeExact);
        Assert.Equal(game.Clock.PhysicsSteps, replay.World.Clock.PhysicsSteps);
        foreach (string path in new[] { "/Gate", "/Character" })
            Assert.Equal(game.FindObject(path)!.Position, replay.World.FindObject(path)!.Position);
    }

    [Fact]
    public void A_hint_from_a_half_raised_gate_names_a_move_that_wins_and_after_a_death_says_restart()
    {
        var finder = new HintFinder(LabFixture.Worlds, threads: 2);
        var (game, recorder, pointer) = Game(level: 2, null);
        Assert.True(game.StepUntil(() => game.Scenes.CurrentIndex == 2, 10));
        Play(game, pointer, """[{ "tap": "/Character" }, { "wait": 1.5 }, { "press": "/Gate" }, { "drag": { "y": 2.2 }, "over": 0.4 }, { "wait": 0.05 }, { "release": true }, { "wait": 1 }]""");
        // The attempt must still need a move here; with the run already started, the finder would
        // have no gate move to name.
        Assert.False(game.FindFirst<Player>()!.IsRunning);

        var history = recorder.History()!;
        var hint = finder.Find(history, budgetSeconds: 60);
        Assert.False(hint.Restart, hint.Why);
        Assert.Equal("/Gate", hint.Next!.Action.Target);
        // Plays the hint's win together with the attempt's history, so it has to win from where
        // the player left the level, within 1200 frames.
        var win = new Playout(LabFixture.Worlds, 2, hint.Win!.Steps, history.CloseUp, history);
        Assert.Equal(PlayEnding.Won, win.Watch(20 * 60));

        (game, recorder, _) = Game(LevelSet.LevelOf("level3"), "level3-wrong.json");
        // The loss has to have happened before the history is taken, otherwise the finder would be
        // asked about a level still in play.
        Assert.True(game.StepUntil(() => game.FindFirst<Exit>() is { HasLost: true }, 10 * 60), "the wrong play of level 3 did not lose");
        Assert.True(finder.Find(recorder.History()!, budgetSeconds: 60).Restart);
    }

    [Fact]
    public void A_hint_asked_once_the_way_is_open_says_no_move_is_needed()
    {
        var finder = new HintFinder(LabFixture.Worlds, threads: 2);
        var (game, recorder, pointer) = Game(level: 1, null);
        Assert.True(game.StepUntil(() => game.Scenes.CurrentIndex == 1, 10));
        Play(game, pointer, """[{ "tap": "/Character" }, { "wait": 1.5 }, { "press": "/Wall" }, { "drag": { "x": 6.5 }, "over": 0.5 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.3 }]""");
        // A running character is the precondition: the wall is off the door, and the finder should
        // answer with no next move.
        Assert.True(game.FindFirst<Player>()!.IsRunning);

        var hint = finder.Find(recorder.History()!, budgetSeconds: 60);
        Assert.Null(hint.Next);
        Assert.Equal("No move needed", Doorbound.Desktop.HintControl.Words(hint));
    }

    // The game from its loader with the counter at level, playing the file from Levels/Solutions (or nothing until told),
    // its pointer kept by an attempt recorder as the window keeps it.
    private static (World Game, AttemptRecorder Recorder, SolutionPointer Pointer) Game(int level, string? file)
    {
        // Order matters: the level counter is saved before scene 0 loads, because the loader picks
        // the level from it, and the recorder becomes the pointer source before that load so the
        // attempt is kept from its first frame.
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(null, AppContext.BaseDirectory) });
        world.Prefs.SetInt(LevelManager.LevelKey, level);
        var solution = file is null
            ? new Solution([], fileName: "hint test")
            : Solution.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", file)), file);
        var pointer = (SolutionPointer)solution.Attach(world);
        var recorder = new AttemptRecorder(world, pointer);
        world.Pointer.Source = recorder;
        world.Scenes.LoadNow(0);
        return (world, recorder, pointer);
    }

    private static void Play(World world, SolutionPointer pointer, string steps)
    {
        // The pointer's held state goes to the parser, so new steps are read as following on from
        // the earlier ones.
        pointer.Continue(Solution.ParseSteps(steps, "hint test", pointer.Held));
        // Allows 1800 frames, far more than the roughly three seconds the longest script here
        // takes; a step that cannot be played shows its own failure text.
        Assert.True(world.StepUntil(() => pointer.Finished, 30 * 60), pointer.Failure ?? "the steps did not finish");
    }
}
