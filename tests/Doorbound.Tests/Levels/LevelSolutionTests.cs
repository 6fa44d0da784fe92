namespace Doorbound.Tests.Levels;

/// <summary>
/// Every level of the build order is won by its recorded solution and is not won by its recorded wrong play: a
/// level without both files fails here. (Left alone, no level is won or lost: Scenarios/LeftAloneTests.)
/// </summary>
public class LevelSolutionTests
{
    public static TheoryData<int> Levels => LevelSet.Numbers;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_solution_wins_the_level_and_the_next_one_starts(int level)
    {
        string solution = LevelSet.Solution(level);
        Assert.True(LevelSet.Recorded(solution), $"level {level} has no recorded solution Levels/Solutions/{solution}");
        var run = LevelRun.Play(level, 1200, solution);
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        Assert.Equal($"Level {level} started", events[0]);
        int won = events.IndexOf($"Level {level} completed!");
        Assert.True(won > 0, string.Join(" | ", events));
        // This level's failure only: the next level plays on untouched, and in some of them the enemies shoot.
        Assert.DoesNotContain($"Level {level} failed!", events);
        if (level == LevelSet.LevelScenes.Count)
        {
            // Past the last level the loader shows the ending and waits for a press (Flow/EndingTests).
            Assert.Equal(won + 1, events.Count);
            return;
        }
        Assert.Equal($"Level {level + 1} started", events.ElementAtOrDefault(won + 1));
        // The reload comes five seconds (300 frames) after the win.
        var frames = run.Events.Select(e => e.Frame).ToList();
        Assert.InRange(frames[won + 1] - frames[won], 299, 302);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_recorded_wrong_play_does_not_win(int level)
    {
        string wrong = LevelSet.WrongPlay(level);
        Assert.True(LevelSet.Recorded(wrong), $"level {level} has no recorded wrong play Levels/Solutions/{wrong}");
        var run = LevelRun.Play(level, 1200, wrong);
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        Assert.Equal($"Level {level} started", run.Events[0].Name);
        Assert.DoesNotContain(run.Events, e => e.Name == $"Level {level} completed!");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Ten_minutes_of_idle_play_log_no_error(int level)
    {
        var run = LevelRun.Play(level, 36_000, null);
        var errors = run.Trace.Where(e => e.TryGetProperty("level", out var l) && l.GetString() == "error")
            .Select(e => e.GetProperty("message").GetString()).ToList();
        Assert.True(errors.Count == 0, string.Join(" | ", errors));
        Assert.Equal($"Level {level} started", run.Events[0].Name);
    }

    [Fact]
    public void Clearing_the_wall_before_the_laser_loses_level_3_and_replays_it()
    {
        var run = LevelRun.Play(3, 600, "level3-wrong.json");
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        Assert.Equal(new[] { "Level 3 started", "Level 3 failed!", "Level 3 started" }, events);
        var frames = run.Events.Select(e => e.Frame).ToList();
        Assert.InRange(frames[2] - frames[1], 149, 152); // 2.5 s after the loss
    }

    /// <summary>The portal levels' wrong plays: each ends in a loss and a replay, or leaves the level unwon.</summary>
    [Theory]
    [InlineData("level4", false)]
    [InlineData("level5", true)]
    [InlineData("level6", true)]
    [InlineData("level7", false)]
    [InlineData("level8", true)]
    public void The_wrong_play_of_a_portal_level_loses_it_or_leaves_it_unwon(string scene, bool loses)
    {
        int level = LevelSet.LevelOf(scene);
        var run = LevelRun.Play(level, 1500, scene + "-wrong.json");
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        var expected = loses
            ? new[] { $"Level {level} started", $"Level {level} failed!", $"Level {level} started" }
            : new[] { $"Level {level} started" };
        Assert.Equal(expected, events);
    }
}
