using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>Level 6 played against the grain: the portal pulled away while the character sinks into it.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class Level6DropTests
{
    [Theory]
    [InlineData(0.2f, -5.4f, 0.1f)]
    [InlineData(0.25f, -4.6f, 0.2f)]
    [InlineData(0.3f, -3.8f, 0.2f)]
    [InlineData(0.35f, -3.8f, 0.2f)]
    public void The_portal_pulled_away_while_the_character_sinks_never_leaves_it_on_the_beam(float after, float to, float over)
    {
        using var s = Scenario.Level(LevelSet.LevelOf("level6"), closeUp: false);
        s.Wait(0.5f)
         .Drag("/VioletPortal", x: -6.2f, over: 1, name: "drag the portal under the character and let go")
         .Wait(after)
         .Drag("/VioletPortal", x: to, over: over, name: "pull it fast toward the crate while the character sinks")
         .Until("the level is won or lost", () => s.Events.Any(e => e.EndsWith(" completed!") || e.EndsWith(" failed!")), withinSeconds: 8);
    }
}
