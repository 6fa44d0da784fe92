/*
 * Runs the game's real loader content and checks when the ending shows, what ends it, and which
 * saved values and events result. The constructor builds a world with a scripted pointer and its
 * own analytics client. Boot then writes the saved values and loads scene 0, so the loader finds
 * them in place. After that the tests step frames and read the scene index, the interface texts,
 * the saved values and the event names.
 */
using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Input;
using Doorbound.Engine.Randomness;
using Doorbound.Engine.UI;
using Doorbound.Game.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Flow;

/// <summary>The game's ending in the game's own loader, and the attempts it counts.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class EndingTests : IDisposable
{
    private readonly ScriptedPointer _pointer = new();
    private readonly MemoryAnalyticsObserver _events = new();
    private readonly AnalyticsClient _client = new();
    private readonly World _world;

    public EndingTests()
    {
        // The field is static and outlives a world, so one left by an earlier test is cleared
        // before this world is made.
        FlurryStart.instance = null;
        _client.AddObserver(_events);
        _world = GameWorld.Create(new GameWorldOptions { ContentRoot = Parts.ContentFolder.Path(), Pointer = _pointer, Analytics = _client });
    }

    public void Dispose() => _client.Shutdown();

    private static int LastLevel => LevelSet.LevelScenes.Count;

    /// <summary>
    /// A missing panel gives null, which the comparison turns into false, so this also works once a
    /// level has replaced the loader.
    /// </summary>
    private bool PanelShown => _world.FindObject("/Ending/Panel")?.ActiveInHierarchy == true;

    private string LevelText => _world.FindFirst<LevelNumber>()!.Owner.Get<UIText>()!.text;

    /// <summary>
    /// Attempts and the finished mark are written only when asked for. A second Boot in the same
    /// world therefore keeps what the first one left, which the attempt-counting test relies on.
    /// </summary>
    private void Boot(int counter, int attempts = 0, bool finished = false)
    {
        _world.Prefs.SetInt(LevelManager.LevelKey, counter);
        if (attempts > 0) _world.Prefs.SetInt(SavedValues.AttemptsKey, attempts);
        if (finished) _world.Prefs.SetInt(SavedValues.FinishedKey, 1);
        _world.Scenes.LoadNow(0);
    }

    [Fact]
    public void Passing_the_last_level_shows_the_ending_until_a_press_then_the_rules_draw_goes_on()
    {
        int counter = LastLevel + 1;
        Boot(counter, attempts: 57);
        _world.Step(60);
        // The pointer is scripted by frame number, so the press and release are queued ahead of
        // the steps that reach them.
        _pointer.PressAt(_world.Clock.Frame + 1, 640, 360).ReleaseAt(_world.Clock.Frame + 2, 640, 360);
        _world.Step(10); // a press before the ending has been up a moment is not taken as the answer

        Assert.Equal(0, _world.Scenes.CurrentIndex);
        Assert.True(PanelShown);
        Assert.Equal($"All {LastLevel} levels, in 57 attempts", _world.FindObject("/Ending/Panel/Summary")!.Get<UIText>()!.text);
        // Waiting at the ending starts no level, so neither an event nor an attempt is added until
        // the draw goes on.
        Assert.DoesNotContain(_events.Names, e => e.EndsWith("started"));

        // The press falls 30 frames ahead and the release one later, which leaves a few of the 40
        // allowed frames for the scene change.
        long at = _world.Clock.Frame + 30;
        _pointer.PressAt(at, 640, 360).ReleaseAt(at + 1, 640, 360);
        Assert.True(_world.StepUntil(() => _world.Scenes.CurrentIndex != 0, 40));

        _world.Step();
        // The draw is repeated here with the seed the game should use, the counter plus 1337, so
        // the same counter must lead to the same level.
        int drawn = new SeededRandom(unchecked(counter + 1337)).Range(1, LastLevel + 1);
        Assert.Equal(drawn, _world.Scenes.CurrentIndex);
        Assert.Equal($"Level {counter}", LevelText);
        Assert.Equal([$"Level {counter} started"], _events.Names);
        Assert.Equal(1, _world.Prefs.GetInt(SavedValues.FinishedKey));
        // The 57 attempts saved at boot plus the start of the drawn level.
        Assert.Equal(58, _world.Prefs.GetInt(SavedValues.AttemptsKey));
    }

    [Fact]
    public void An_ending_left_before_its_press_is_not_seen_and_comes_again_at_the_next_pass()
    {
        Boot(LastLevel + 1);
        _world.Step(2);
        Assert.True(PanelShown);

        // The window's title screen covers the loader at a start: the player picks a level there instead.
        Assert.True(LevelControls.Select(_world, 3));
        Assert.True(_world.StepUntil(() => _world.Scenes.CurrentIndex == 3, 10));
        // Showing the panel is not enough to set the finished mark; it stays 0 until the ending
        // has been answered.
        Assert.Equal(0, _world.Prefs.GetInt(SavedValues.FinishedKey));

        // The counter is written again, so the loader is past the last level whatever the visit to
        // level 3 saved.
        Boot(LastLevel + 1);
        _world.Step(2);
        Assert.True(PanelShown);
    }

    [Theory]
    // counter past the last level by, ending seen before, whether it shows
    [InlineData(0, false, false)]  // the last level itself is still to play
    [InlineData(1, true, false)]   // seen once: the drawn levels follow at once
    [InlineData(5, false, true)]   // a save from before the ending existed gets it once too
    public void The_ending_shows_once_and_only_past_the_last_level(int past, bool seen, bool shows)
    {
        Boot(LastLevel + past, finished: seen);
        _world.Step(2);

        Assert.Equal(shows, PanelShown);
        Assert.Equal(shows, _world.FindFirst<Ending>()?.Showing == true);
        // Without an ending the loader must have moved on to a level within these two frames; with
        // one it stays at index 0.
        Assert.Equal(shows, _world.Scenes.CurrentIndex == 0);
    }

    [Fact]
    public void Every_start_of_a_level_counts_an_attempt_and_the_tries_start_again_with_a_new_level()
    {
        var prefs = _world.Prefs;
        for (int i = 0; i < 3; i++)
        {
            Boot(3);
            _world.Step();
        }
        // Three starts of level 3 give 3 attempts and 3 tries, and the last value is the level
        // those tries belong to. Starting level 4 next raises attempts to 4 but sets tries back to
        // 1.
        Assert.Equal((3, 3, 3), (prefs.GetInt(SavedValues.AttemptsKey), prefs.GetInt(SavedValues.TriesKey), prefs.GetInt(SavedValues.TriesAtKey)));

        Boot(4);
        _world.Step();
        Assert.Equal((4, 1, 4), (prefs.GetInt(SavedValues.AttemptsKey), prefs.GetInt(SavedValues.TriesKey), prefs.GetInt(SavedValues.TriesAtKey)));
    }
}
