/*
 * Plays levels of the build order through Scenario and also checks how Scenario itself reports a
 * failure. Each chained call plays its step to the end before the next one starts, so a chain
 * reads as a script, and a failing step throws before later ones run. The conditions are lambdas
 * because they have to read the world as it is at that moment, frame after frame in Until. The
 * last two theories make a step fail on purpose and compare the message.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;
using Doorbound.Game.Players;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Scenarios;

/// <summary>The real levels played in process, step by named step, with the pointer aimed through the level's camera.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelScenarioTests
{
    private static bool Runs(Scenario s) => s.Get<Player>("/Character").IsRunning;

    [Fact]
    public void Level_1_the_wall_not_far_enough_keeps_the_character_waiting_and_past_the_door_lets_it_run_and_win()
    {
        using var s = Scenario.Level(1);
        // A function rather than a value, as the fade is read twice: clear during play, dark after
        // the win.
        float Darkness() => s.Get<UIImage>("/LevelUI/Fade").color.A;
        s.Wait(0.5f)
         .Tap("/Character", "tap to start: the close-up eases back")
         .Wait(1.5f)
         .Drag("/Wall", x: 1, name: "drag the wall to x = 1, short of the door")
         .Wait(1)
         .Then("the character still waits", () => Assert.False(Runs(s)))
         .Drag("/Wall", x: 6.5f, name: "drag the wall to x = 6.5")
         .Until("the character runs", () => Runs(s), withinSeconds: 1)
         .Then("the screen is clear while the level is played", () => Assert.Equal(0f, Darkness()))
         .Until("the level is won", () => s.Events.Contains("Level 1 completed!"), withinSeconds: 8)
         .Then("the wall stays where it was dragged", () => Assert.Equal(6.5f, s.Object("/Wall").Position.X, 2))
         .Wait(1)
         .Then("a second after the win the screen has darkened behind the texts", () => Assert.InRange(Darkness(), 0.1f, 1f));
        // Looks at the events of the whole run, including the second played after the win, so a
        // loss reported late is caught too.
        Assert.DoesNotContain(s.Events, e => e.EndsWith(" failed!"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_recorded_solution_still_wins_with_the_camera_moved_and_zoomed(int level)
    {
        // Opens without the close-up, so that its easing doesn't compete with the camera pose set
        // in the next step.
        using var s = Scenario.Level(level, closeUp: false);
        s.Do("move the camera to (1.5, 3.5, -14) and zoom out to size 6", () =>
            {
                var camera = s.Get<Camera>("/Stage/Main Camera");
                camera.Owner.Position = new Vec3(1.5f, 3.5f, -14);
                camera.orthographicSize = 6;
            })
         .Play($"level{level}.json")
         .Until("the level is won", () => s.Events.Contains($"Level {level} completed!"), withinSeconds: 8);
    }

    /// <summary>
    /// At x = 3 the character doesn't run, so step 3 times out: the drag and its short hold take 35
    /// frames, the wait 60 more, and 95 frames at 60 a second are 1.583 s. The text also holds
    /// Drag's default of 0.5 s, so changing that default changes the second message.
    /// </summary>
    [Theory]
    [InlineData("/Wall", 3f, "The scenario failed in step 3, \"until the character runs\": not within 1 s (60 frames; now frame 95, 1.583 s of game time)")]
    [InlineData("/Wal", 6.5f, "The scenario failed in step 2, \"drag /Wal to x = 6.5 over 0.5 s\": press /Wal: no object /Wal in the scene")]
    public void A_failing_scenario_names_its_step_and_the_steps_before_it(string piece, float x, string first)
    {
        using var s = Scenario.Scene("level1");
        var e = Assert.Throws<ScenarioFailure>(() => s
            .Drag(piece, x: x)
            .Until("the character runs", () => Runs(s), withinSeconds: 1));
        var lines = e.Message.Split('\n');
        Assert.Equal(first, lines[0]);
        Assert.Equal("Steps:", lines[1]);
        Assert.Equal("  1. load level1", lines[2]);
        // Only steps that were started are listed, and ">" marks the last. Four lines mean that
        // the drag itself failed; with a fifth line the mark has moved on to step 3.
        Assert.StartsWith($"{(lines.Length == 4 ? ">" : " ")} 2. drag {piece} to x = ", lines[3]);
    }

    /// <summary>Throws in its per-frame callback, or from its routine, once the scenario says so.</summary>
    private sealed class Faulty : Doorbound.Engine.Objects.Component
    {
        public bool InFrame;

        protected internal override void OnFrame()
        {
            if (InFrame) throw new InvalidOperationException("broken frame");
        }

        public System.Collections.IEnumerator Broken()
        {
            // Puts the throw in a later frame, so it falls in the step that plays on and not in
            // the one that starts the routine.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>
    /// OnFrame throws in each of the 60 frames of the second, while a routine ends with its first
    /// exception, hence 60 against 1.
    /// </summary>
    [Theory]
    [InlineData(true, "the game logged 60 exceptions while playing: Exception in Faulty/Faulty.OnFrame: InvalidOperationException: broken frame")]
    [InlineData(false, "the game logged 1 exception while playing: Exception in routine Broken of Faulty/Faulty: InvalidOperationException: broken routine")]
    public void An_exception_the_game_logs_while_playing_fails_the_step_it_happened_in(bool inFrame, string message)
    {
        using var s = Scenario.Scene("level1");
        Faulty? faulty = null;
        s.Do("place a component", () => faulty = s.World.CreateObject("Faulty").Add<Faulty>()).Wait(0.5f);

        // "break it" plays no frames and passes as step 4. Scenario reads only the log lines added
        // since the previous step, so the exceptions count against step 5.
        var e = Assert.Throws<ScenarioFailure>(() => s
            .Do("break it", () => { faulty!.InFrame = inFrame; if (!inFrame) faulty!.StartRoutine(faulty.Broken()); })
            .Wait(1, "play a second"));

        var first = e.Message.Split('\n')[0];
        Assert.StartsWith("The scenario failed in step 5, \"play a second\": " + message, first);
    }
}
