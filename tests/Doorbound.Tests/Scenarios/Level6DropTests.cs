using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>Level 6 played against the grain: the portal pulled away while the character sinks into it.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class Level6DropTests
{
    // Wherever the moving portal lets the character out, it lands on the spikes (no crate is on them yet) and the level
    // is lost; pulled away soon enough, the portal leaves it standing on the floor, to be sent again. It is never
    // left half sunk in the floor.
    [Theory]
    [InlineData(0.2f, -6.0f, 0.1f)]
    [InlineData(0.25f, -6.6f, 0.2f)]
    [InlineData(0.3f, -6.6f, 0.2f)]
    [InlineData(0.35f, -3.0f, 0.2f)]
    public void The_portal_pulled_away_while_the_character_sinks_never_leaves_it_stuck(float after, float to, float over)
    {
        using var s = Scenario.Level(LevelSet.LevelOf("level6"), closeUp: false);
        s.Wait(0.5f)
         .Drag("/VioletPortal", x: -4.8f, over: 1, name: "drag the portal under the character and let go")
         .Wait(after)
         .Drag("/VioletPortal", x: to, over: over, name: "pull it fast away while the character sinks")
         .Until("the level is won or lost, or the character stands on the floor again", () =>
             s.Events.Any(e => e.EndsWith(" completed!") || e.EndsWith(" failed!"))
             || (s.Get<Player>("/Character").Standing && MathF.Abs(s.Object("/Character").Position.Y - 0.89f) < 0.02f),
             withinSeconds: 8);
    }
}
