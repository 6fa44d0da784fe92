/*
 * Plays whole attempts in a FlowWorld and checks what a win or a loss leaves behind. Boot runs the
 * loader into a level, Exit.NextLevel or Exit.Restart then ends the attempt, and StepThroughReload
 * steps the world until the loader has run again. The results are read from the saved "Level"
 * counter, the current scene, the event names and the times in flow.Loads. Listeners go on after
 * Boot, because they attach to the exit of the level then loaded.
 */
using Doorbound.Engine.Animation;
namespace Doorbound.Tests.Flow;

/// <summary>Winning and losing a level: the counter, the events, the door and the delayed reload of the loader.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelEndTests
{
    /// <summary>
    /// A reload can only happen on a frame, so it may come up to one frame after it is due. The
    /// delay ranges allow for that, with 1e-4 more for rounding.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private sealed class Counts
    {
        public int Wins, Losses;
    }

    /// <summary>
    /// Counts only from the moment of the call, and only on the exit that flow.Exit returns then.
    /// </summary>
    private static Counts Listen(FlowWorld flow)
    {
        var counts = new Counts();
        flow.Exit.OnWin += () => counts.Wins++;
        flow.Exit.OnLose += () => counts.Losses++;
        return counts;
    }

    /// <summary>Seconds from now until the loader is loaded again.</summary>
    private static double ReloadDelay(FlowWorld flow, double since)
    {
        // The count before stepping is the index of the next load. After a boot into level 3 the
        // loads are 0, 3, so before is 2 and Loads[2] is the loader's own load, not the level's
        // that follows it.
        int before = flow.Loads.Count;
        Assert.True(flow.StepThroughReload());
        return flow.Loads[before].Time - since;
    }

    [Fact]
    public void A_win_raises_the_counter_at_once_and_the_loader_loads_the_next_level_after_5_seconds()
    {
        using var flow = new FlowWorld(10, counter: 3);
        flow.Boot();
        flow.World.Step();
        var counts = Listen(flow);
        int seenByWin = -1;
        // Reading the counter inside the handler shows that it is saved before OnWin is raised; -1
        // would mean the event never came.
        flow.Exit.OnWin += () => seenByWin = flow.World.Prefs.GetInt("Level");
        double t0 = flow.World.Clock.TimeExact;

        flow.Exit.NextLevel();

        Assert.Equal(4, seenByWin);
        Assert.Equal(1, counts.Wins);
        Assert.Equal(0, counts.Losses);
        Assert.Equal("Level 3", flow.LevelText); // the shown number is not updated
        double delay = ReloadDelay(flow, t0);
        Assert.InRange(delay, 5.0 - 1e-4, 5.0 + Frame + 1e-4);
        Assert.Equal(4, flow.World.Scenes.CurrentIndex);
        Assert.Equal(["Level 3 started", "Level 4 started"], flow.Events.Names);
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to a negative number, so the counter has to stay put.
    /// It lies far past the 10 levels, hence a drawn scene from 1 to 10.
    /// </summary>
    [Fact]
    public void A_win_at_the_largest_counter_keeps_it_there_and_the_next_start_plays_a_drawn_level()
    {
        using var flow = new FlowWorld(10, counter: int.MaxValue);
        flow.Boot();
        flow.World.Step();

        flow.Exit.NextLevel();

        Assert.Equal(int.MaxValue, flow.World.Prefs.GetInt("Level"));
        Assert.True(flow.StepThroughReload());
        Assert.InRange(flow.World.Scenes.CurrentIndex, 1, 10);
        Assert.Equal([$"Level {int.MaxValue} started", $"Level {int.MaxValue} started"], flow.Events.Names);
    }

    [Fact]
    public void A_loss_keeps_the_counter_stops_the_door_and_replays_the_level_after_2_5_seconds()
    {
        using var flow = new FlowWorld(10, counter: 3);
        flow.Boot();
        flow.World.Step();
        var counts = Listen(flow);
        var door = flow.Exit.Owner.Get<Animator>()!;
        double t0 = flow.World.Clock.TimeExact;

        flow.Exit.Restart();

        // Checked before any step, so the door's animator must be off by the time Restart returns.
        Assert.False(door.ComponentEnabled);
        Assert.Equal((0, 1), (counts.Wins, counts.Losses));
        double delay = ReloadDelay(flow, t0);
        Assert.InRange(delay, 2.5 - 1e-4, 2.5 + Frame + 1e-4);
        Assert.Equal(3, flow.World.Scenes.CurrentIndex);
        Assert.Equal(3, flow.World.Prefs.GetInt("Level"));
        Assert.Equal(["Level 3 started", "Level 3 started"], flow.Events.Names);
    }

    [Fact]
    public void From_a_first_start_a_loss_then_a_win_report_1_then_2()
    {
        using var flow = new FlowWorld(3);
        flow.Boot();
        flow.Exit.Restart();
        Assert.True(flow.StepThroughReload());
        flow.Exit.NextLevel();
        Assert.True(flow.StepThroughReload());

        // With no saved counter the first start reports 0 but saves 1. The loss keeps that 1, and
        // the win makes it 2.
        Assert.Equal(["Level 0 started", "Level 1 started", "Level 2 started"], flow.Events.Names);
        Assert.Equal(2, flow.World.Scenes.CurrentIndex);
    }

    [Fact]
    public void Winning_under_an_override_still_raises_the_counter_from_absent_to_1()
    {
        using var flow = new FlowWorld(10, levelOverride: 2);
        flow.Boot();
        flow.Exit.NextLevel();
        Assert.True(flow.StepThroughReload());

        // The override saves no first counter, so the win counts up from 0. Scene 2 loads again
        // because the override still picks it.
        Assert.Equal(1, flow.World.Prefs.GetInt("Level"));
        Assert.Equal(2, flow.World.Scenes.CurrentIndex);
        Assert.Equal(["Level 0 started", "Level 1 started"], flow.Events.Names);
    }

    [Theory]
    // calls made in one attempt, then: wins raised, losses raised, saved counter, seconds to the reload
    [InlineData("lose,win", 0, 1, 3, 2.5)]  // a dead character does not win
    [InlineData("lose,lose", 0, 1, 3, 2.5)] // one death, one loss
    [InlineData("lose,lose,win,lose", 0, 1, 3, 2.5)]
    [InlineData("win,win", 1, 0, 4, 5.0)]   // the counter goes up once per attempt
    [InlineData("win,lose", 1, 0, 4, 5.0)]  // a won level is not lost afterwards
    public void The_first_outcome_of_an_attempt_stands(string calls, int wins, int losses, int counter, double reload)
    {
        using var flow = new FlowWorld(10, counter: 3);
        flow.Boot();
        flow.World.Step();
        var counts = Listen(flow);
        var exit = flow.Exit;
        double t0 = flow.World.Clock.TimeExact;

        foreach (var call in calls.Split(','))
        {
            if (call == "win") exit.NextLevel();
            else exit.Restart();
            // t0 is taken before the first call, so a win's delay cut to 2.5 seconds by a later
            // loss would fall below the expected range.
            flow.World.Step(); // later calls come in later frames, as contacts do
        }

        Assert.Equal((wins, losses), (counts.Wins, counts.Losses));
        Assert.Equal(counter, flow.World.Prefs.GetInt("Level"));
        double delay = ReloadDelay(flow, t0);
        Assert.InRange(delay, reload - 1e-4, reload + Frame + 1e-4);
        Assert.Equal(counter, flow.World.Scenes.CurrentIndex);
        // Exactly one reload of the loader, then its one level load.
        flow.World.Step(400);
        // 400 frames are about 6.7 seconds, longer than the 5 second delay, so a second reload
        // left by an ignored call would show up here.
        Assert.Equal([0, 3, 0, counter], flow.Loads.Select(l => l.Index));
    }
}
