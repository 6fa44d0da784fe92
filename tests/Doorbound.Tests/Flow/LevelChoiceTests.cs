using Doorbound.Engine.Randomness;

namespace Doorbound.Tests.Flow;

/// <summary>Which level scene the loader picks from the counter and the override, and what it reports and saves.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelChoiceTests
{
    [Theory]
    // counter (null: never saved), override, levels, loaded scene, reported number, saved counter (null: absent)
    [InlineData(null, 0, 3, 1, 0, 1)]     // first start
    [InlineData(3, 0, 10, 3, 3, 3)]
    [InlineData(10, 0, 10, 10, 10, 10)]   // the last level is still a level
    [InlineData(1, 0, 1, 1, 1, 1)]
    [InlineData(7, 2, 10, 2, 7, 7)]       // the override loads, the counter is reported
    [InlineData(null, 2, 10, 2, 0, null)] // an override does not save a first counter
    [InlineData(4, 10, 10, 10, 4, 4)]     // an override equal to the last level
    [InlineData(7, 1, 10, 1, 7, 7)]       // an override of exactly 1 is an override too
    [InlineData(null, 1, 10, 1, 0, null)]
    public void Loader_picks_the_scene_reports_the_counter_and_saves(int? counter, int levelOverride, int levels,
        int expectedScene, int reported, int? saved)
    {
        using var flow = new FlowWorld(levels, levelOverride, counter: counter);
        flow.Boot();

        Assert.Equal(expectedScene, flow.World.Scenes.CurrentIndex);
        Assert.Equal([$"Level {reported} started"], flow.Events.Names);
        Assert.Equal(saved.HasValue, flow.World.Prefs.HasKey("Level"));
        if (saved is int s) Assert.Equal(s, flow.World.Prefs.GetInt("Level"));
    }

    [Theory]
    [InlineData(11, 10)]
    [InlineData(12, 10)]
    [InlineData(25, 10)]
    [InlineData(2, 1)]
    [InlineData(int.MaxValue, 10)] // the seed wraps around, the draw still works
    public void A_counter_past_the_last_level_draws_the_same_scene_on_every_retry(int counter, int levels)
    {
        var expected = new SeededRandom(unchecked(counter + 1337));
        int drawn = expected.Range(1, levels + 1);
        using var flow = new FlowWorld(levels, counter: counter);
        flow.Boot();

        var scenes = new List<int> { flow.World.Scenes.CurrentIndex };
        for (int attempt = 0; attempt < 3; attempt++)
        {
            flow.Exit.Restart();
            Assert.True(flow.StepThroughReload());
            scenes.Add(flow.World.Scenes.CurrentIndex);
        }

        Assert.All(scenes, s => Assert.Equal(drawn, s));
        Assert.Equal(counter, flow.World.Prefs.GetInt("Level"));
        Assert.Equal(Enumerable.Repeat($"Level {counter} started", 4), flow.Events.Names);
    }

    [Fact]
    public void Neighbouring_counters_past_the_last_level_get_draws_of_their_own()
    {
        // Over enough counter values, the draw must not be one fixed scene.
        var seen = new HashSet<int>();
        for (int counter = 11; counter < 31; counter++)
        {
            using var flow = new FlowWorld(10, counter: counter);
            flow.Boot();
            Assert.InRange(flow.World.Scenes.CurrentIndex, 1, 10);
            seen.Add(flow.World.Scenes.CurrentIndex);
        }
        Assert.True(seen.Count > 3, $"only scenes {string.Join(",", seen)} were drawn");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(40)]
    public void An_override_past_the_last_level_draws_from_the_override_whatever_the_counter(int counter)
    {
        int drawn = new SeededRandom(15 + 1337).Range(1, 11);
        using var flow = new FlowWorld(10, levelOverride: 15, counter: counter);
        flow.Boot();

        Assert.Equal(drawn, flow.World.Scenes.CurrentIndex);
        Assert.Equal([$"Level {counter} started"], flow.Events.Names);
    }

    [Fact]
    public void A_negative_override_wipes_every_preference_and_stays_in_the_loader()
    {
        using var flow = new FlowWorld(10, levelOverride: -1, counter: 5);
        flow.World.Prefs.SetFloat("Zoom", 1f);
        flow.World.Clock.TargetFrameRate = 30;
        flow.Boot();
        flow.World.Step(30);

        Assert.False(flow.World.Prefs.HasKey("Level"));
        Assert.False(flow.World.Prefs.HasKey("Zoom"));
        Assert.Equal([0], flow.Loads.Select(l => l.Index));
        Assert.Equal(["Level 0 started"], flow.Events.Names);
        Assert.Equal(30, flow.World.Clock.TargetFrameRate); // the loader sets no frame rate
    }

    [Fact]
    public void The_level_number_shows_the_counter_and_the_exit_asks_for_60_frames_per_second()
    {
        using var flow = new FlowWorld(10, counter: 4);
        flow.World.Clock.TargetFrameRate = 30;
        flow.Boot();
        flow.World.Step();

        Assert.Equal("Level 4", flow.LevelText);
        Assert.Equal(60, flow.World.Clock.TargetFrameRate);
    }

    [Theory]
    // counter, override, levels; won: the counter goes up by one before the loader runs again
    [InlineData(3, 0, 10, false)]
    [InlineData(3, 0, 10, true)]
    [InlineData(10, 0, 10, true)]  // past the last level: the draw
    [InlineData(25, 0, 10, false)]
    [InlineData(4, 2, 10, true)]   // the override
    [InlineData(4, 15, 10, false)] // an override past the last level draws too
    public void The_level_the_loader_starts_after_a_result_is_known_while_the_result_shows(int counter, int levelOverride, int levels, bool won)
    {
        using var flow = new FlowWorld(levels, levelOverride, counter: counter);
        flow.Boot();
        if (won) flow.World.Prefs.SetInt("Level", counter + 1);
        var foretold = Doorbound.Game.Flow.LevelManager.NextFromLoader(flow.World);

        flow.Exit.Restart();
        Assert.True(flow.StepThroughReload());

        Assert.Equal(flow.World.Scenes.CurrentIndex, foretold);
    }
}
