using Doorbound.Engine.Maths;
using Doorbound.Game.Cameras;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>Restart at once, the level select, and skipping the wait after a result.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelControlsTests
{
    [Fact]
    public void A_restart_is_a_loss_and_the_same_level_comes_back_at_once()
    {
        var level = new ContentLevel(2);
        level.World.Step(30);
        bool lost = false;
        level.Exit.OnLose += () => lost = true;

        LevelControls.Restart(level.World);
        Assert.True(lost);
        level.World.Step();
        Assert.Equal(0, level.World.Scenes.CurrentIndex);
        level.World.Step();
        Assert.Equal(2, level.World.Scenes.CurrentIndex);
        Assert.Equal(2, level.World.Prefs.GetInt("Level"));
        Assert.Equal(1f, level.World.Prefs.GetFloat(DistanceCamera.ZoomKey)); // a loss: the retry opens without the close-up
    }

    [Fact]
    public void A_restart_after_a_win_counts_nothing_twice()
    {
        var level = new ContentLevel(1);
        var wall = level.Find("Wall");
        level.World.Step(20);
        level.Drag(wall, new Vec3(6f, wall.Position.Y, 0));
        Assert.True(level.StepUntil(() => level.Exit.HasWon, 400));
        LevelControls.Restart(level.World);
        level.World.Step(2);
        Assert.False(level.Exit.HasLost);
        Assert.Equal(2, level.World.Prefs.GetInt("Level"));
        Assert.Equal(2, level.World.Scenes.CurrentIndex); // the next level, straight away
    }

    // (counter, reached before) -> the levels offered, then what choosing each of a few levels does.
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(2, 3, 3)] // level 2 replayed after reaching 3: all three stay open
    [InlineData(999, 0, 0)] // past the last level: every level (0 stands for all of them)
    public void The_level_select_offers_the_levels_reached_and_keeps_them_after_a_choice(int counter, int reached, int offered)
    {
        var level = new ContentLevel(Math.Min(counter, 3));
        if (offered == 0) offered = level.World.Scenes.BuildOrder.Count - 1;
        var prefs = level.World.Prefs;
        prefs.SetInt("Level", counter);
        if (reached > 0) prefs.SetInt(SavedValues.ReachedKey, reached);
        Assert.Equal(offered, LevelControls.Selectable(level.World));

        Assert.False(LevelControls.Select(level.World, offered + 1));
        Assert.False(LevelControls.Select(level.World, 0));
        Assert.True(LevelControls.Select(level.World, 1));
        Assert.Equal(1, prefs.GetInt("Level"));
        Assert.Equal(offered, LevelControls.Selectable(level.World));
        level.World.Step(2);
        Assert.Equal(1, level.World.Scenes.CurrentIndex);
    }

    [Theory]
    [InlineData(0.3f, false)] // a press right after the win (the hand still on the piece) does not skip
    [InlineData(1.0f, true)]
    public void A_press_after_the_result_skips_the_wait(float after, bool skips)
    {
        var level = new ContentLevel(1);
        var wall = level.Find("Wall");
        level.World.Step(20);
        level.Drag(wall, new Vec3(6f, wall.Position.Y, 0));
        Assert.True(level.StepUntil(() => level.Exit.HasWon, 400));
        long won = level.World.Clock.Frame;
        long press = won + (long)(after * 60);
        level.Pointer.PressAt(press, 640, 360).ReleaseAt(press + 3, 640, 360);
        level.World.Step((int)(press - won + 5));

        Assert.Equal(skips ? 2 : 1, level.World.Scenes.CurrentIndex); // skipped: through the loader to level 2
        Assert.Equal(2, level.World.Prefs.GetInt("Level"));
    }
}
