using Doorbound.Engine.UI;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;
using Xunit.Sdk;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// Past the last level of the build order the counter goes on: each value draws a level of the build order, the
/// same one on every retry, and the title shows the counter itself.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PastTheLastLevelTests
{
    [Fact]
    public void The_counter_past_the_last_level_plays_a_drawn_level_under_its_own_number_and_a_loss_replays_it()
    {
        int counter = LevelSet.LevelScenes.Count + 1;
        using var s = Scenario.Empty();
        s.World.Prefs.SetInt(LevelManager.LevelKey, counter);
        s.World.Prefs.SetFloat(Doorbound.Game.Cameras.DistanceCamera.ZoomKey, 1f);
        s.World.Prefs.SetInt(SavedValues.FinishedKey, 1); // the ending has been seen (Flow/EndingTests)
        int Loaded()
        {
            s.World.Scenes.LoadNow(0);
            if (!s.World.StepUntil(() => s.World.Scenes.CurrentIndex != 0, 10)) throw new XunitException("the loader loaded no level");
            s.World.Step(); // the level's first frame, which fills in its title
            return s.World.Scenes.CurrentIndex;
        }
        int drawn = Loaded();
        Assert.InRange(drawn, 1, LevelSet.LevelScenes.Count);
        Assert.Equal($"Level {counter}", s.Get<UIText>("/LevelUI/LevelNumber").text);

        s.Do("lose the level", () => s.World.FindFirst<Exit>()!.Restart())
         .Until("the loader comes back", () => s.World.Scenes.CurrentIndex == 0, withinSeconds: 3);
        Assert.Equal(counter, s.World.Prefs.GetInt(LevelManager.LevelKey));
        Assert.Equal(drawn, Loaded());
    }
}
