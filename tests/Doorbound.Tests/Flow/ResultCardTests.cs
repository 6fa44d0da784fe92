using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.UI;
using Doorbound.Game.Flow;
using Doorbound.Tests.Levels;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Flow;

/// <summary>The card after a result, on the real level UI: what it says, and what a click on it or beside it does.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class ResultCardTests
{
    private static ResultCard Card(ContentLevel level) => level.World.FindFirst<ResultCard>()!;

    private static string Text(ContentLevel level, string name) => level.Find("Card").Children.Single(c => c.Name == name).Get<UIText>()!.text;

    // The screen point of a card button's centre.
    private static Vec2 Button(ContentLevel level, string name)
    {
        var p = level.Find("Card").Children.Single(c => c.Name == name).Position;
        return new Vec2(p.X, p.Y);
    }

    private static ContentLevel Won(int tries)
    {
        var level = new ContentLevel(1);
        level.World.Prefs.SetInt(SavedValues.TriesKey, tries);
        level.World.Prefs.SetInt(SavedValues.TriesAtKey, 1);
        level.World.Step(150); // 2.5 s of play
        level.Exit.NextLevel();
        level.World.Step(60);
        return level;
    }

    [Fact]
    public void A_win_shows_the_level_its_time_and_attempts_with_next_retry_and_levels()
    {
        var level = Won(tries: 3);

        Assert.True(Card(level).Showing);
        Assert.Equal("Level 1", Text(level, "Heading"));
        Assert.Equal("Time 0:02    Attempts 3", Text(level, "Details"));
        Assert.Equal(["Next", "Retry", "Levels"], Card(level).Buttons);
        Assert.False(level.Find("RetryLost").ActiveSelf);
    }

    [Theory]
    // where the click lands, the counter after it (the win made it 2), whether the loader comes
    [InlineData("Retry", 1, true)]   // the same level again: the counter goes back to it
    [InlineData("Next", 2, true)]
    [InlineData(null, 2, true)]      // beside the card: on to the next level, as a click after a result always did
    [InlineData("Levels", 2, false)] // the window's level select opens instead (told by the card's event)
    public void A_click_on_a_button_chooses_it_and_one_beside_the_card_goes_on(string? button, int counter, bool loads)
    {
        var level = Won(tries: 1);
        bool levelsAsked = false, loaderLoaded = false;
        Card(level).OnLevelsChosen += () => levelsAsked = true;
        level.World.Scenes.Loaded += i => loaderLoaded |= i == 0;
        var at = button is null ? new Vec2(20, 20) : Button(level, button);
        level.Pointer.PressAt(level.NextFrame, at.X, at.Y).ReleaseAt(level.NextFrame + 3, at.X, at.Y);

        level.World.Step(6);

        Assert.Equal(loads, loaderLoaded);
        Assert.Equal(counter, level.World.Prefs.GetInt(LevelManager.LevelKey));
        Assert.Equal(button == "Levels", levelsAsked);
    }

    [Fact]
    public void Past_the_last_level_the_card_names_the_counter_and_retry_after_a_win_plays_the_same_draw_again()
    {
        var pointer = new Doorbound.Engine.Input.ScriptedPointer();
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = Parts.ContentFolder.Path(), Pointer = pointer });
        int counter = LevelSet.LevelScenes.Count + 2;
        world.Prefs.SetInt(LevelManager.LevelKey, counter);
        world.Prefs.SetInt(SavedValues.FinishedKey, 1);
        world.Scenes.LoadNow(0);
        world.Step(2);
        int drawn = world.Scenes.CurrentIndex;
        Assert.NotEqual(0, drawn);

        world.FindFirst<Exit>()!.NextLevel();
        world.Step(60);
        Assert.Equal($"Level {counter}", world.FindObject("/LevelUI/Card/Heading")!.Get<UIText>()!.text);
        var retry = world.FindObject("/LevelUI/Card/Retry")!.Position;
        pointer.PressAt(world.Clock.Frame + 1, retry.X, retry.Y).ReleaseAt(world.Clock.Frame + 3, retry.X, retry.Y);
        world.Step(6);
        Assert.True(world.StepUntil(() => world.Scenes.CurrentIndex != 0, 10));
        world.Step();

        // Not the scene's own number: that would set the counter back by a dozen levels and break the draw.
        Assert.Equal(drawn, world.Scenes.CurrentIndex);
        Assert.Equal(counter, world.Prefs.GetInt(LevelManager.LevelKey));
        Assert.Equal($"Level {counter}", world.FindFirst<LevelNumber>()!.Owner.Get<UIText>()!.text);
    }

    [Fact]
    public void A_press_on_a_button_that_slides_off_before_the_release_chooses_nothing_and_is_no_skip()
    {
        var level = Won(tries: 1);
        var retry = Button(level, "Retry");
        level.Pointer.PressAt(level.NextFrame, retry.X, retry.Y).MoveTo(level.NextFrame + 2, retry.X, retry.Y + 300)
             .ReleaseAt(level.NextFrame + 3, retry.X, retry.Y + 300);

        level.World.Step(6);

        Assert.Equal(1, level.World.Scenes.CurrentIndex);
        Assert.Equal(2, level.World.Prefs.GetInt(LevelManager.LevelKey));
    }

    [Fact]
    public void A_loss_says_what_killed_and_offers_retry()
    {
        var fell = new ContentLevel(1);
        fell.World.Step(30);
        fell.Player.Owner.Position = new Vec3(fell.Player.Owner.Position.X, -9.5f, 0);
        Assert.True(fell.StepUntil(() => fell.Exit.HasLost, 120));
        fell.World.Step(60);
        Assert.Equal("Fell", Text(fell, "Heading"));
        Assert.Equal(["Retry"], Card(fell).Buttons);
    }

    [Theory]
    // a level whose wrong play dies that way, what the card says
    [InlineData("level3", "Lasered")]
    [InlineData("saw", "Cut down")]
    [InlineData("fan", "Blown away")]
    [InlineData("level5", "Trapped")]
    [InlineData("level9", "Shot")]
    [InlineData("cliff", "Fell", "cliff-shoved-too-hard.json")]
    public void A_loss_in_play_names_what_killed(string scene, string cause, string? play = null)
    {
        int n = LevelSet.LevelOf(scene);
        using var s = Scenario.Level(n, closeUp: true);
        s.Play(play ?? scene + "-wrong.json").Until("the level is lost", () => s.World.FindFirst<Exit>()!.HasLost, withinSeconds: 20)
         .Until("the card shows", () => s.World.FindFirst<ResultCard>()!.Showing, withinSeconds: 2);
        Assert.Equal(cause, s.Get<UIText>("/LevelUI/Card/Heading").text);
        Assert.Equal($"Level {n}, attempt 1", s.Get<UIText>("/LevelUI/Card/Details").text);
    }
}
