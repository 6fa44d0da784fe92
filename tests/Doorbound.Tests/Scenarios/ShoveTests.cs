using Doorbound.Engine.Maths;
using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// Pieces push whoever is in their way. Where that is part of a level, a shove ends in a win or in a fall that is
/// seen (the loss comes as the character drops past the ground's visible end); where it is not, the piece cannot
/// reach the character at all.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class ShoveTests
{
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void In_level_1_the_wall_dragged_at_the_character_never_reaches_it_and_the_level_can_still_be_won(float over)
    {
        using var s = Scenario.Level(1, closeUp: false);
        var start = s.Object("/Character").Position;
        s.Wait(0.5f)
         .Drag("/Wall", x: -8.5f, over: over, name: $"drag the wall at the character, as far as it goes, over {over} s")
         .Wait(2)
         .Then("the character stands where it stood, and waits", () =>
         {
             Assert.Equal(start.X, s.Object("/Character").Position.X, 2);
             Assert.False(s.Get<Player>("/Character").IsRunning || s.Get<Player>("/Character").IsDead);
             Assert.Equal(new[] { "Level 1 started" }, s.Events);
         })
         .Drag("/Wall", x: 5, name: "drag the wall past the door")
         .Until("the level is won", () => s.Events.Contains("Level 1 completed!"), withinSeconds: 10);
    }

    // A run holds the character up (it sets the speed, vertical too, every frame), so a character that runs on
    // past the floor's end would float on for seconds, or run in place against the floor's end face. The stage's
    // drop volume beyond the end takes it at once.
    [Fact]
    public void A_character_that_runs_on_past_the_floors_end_is_lost_at_once()
    {
        using var s = Scenario.Empty()
            .Place("prefabs/stage.json", Vec3.Zero)
            .Place("prefabs/character.json", new Vec3(7.5f, 0.95f, 0))
            .Place("prefabs/door.json", new Vec3(13f, 0.9f, 0));
        var player = s.Get<Player>("/Character");
        s.Until("the character runs for the door out past the floor's end", () => player.IsRunning, withinSeconds: 1)
         .Until("it is past the end", () => s.Object("/Character").Position.X > 8.75f, withinSeconds: 1)
         .Until("it is lost", () => player.IsDead, withinSeconds: 0.5f);
    }

    // The wall stands right behind the character at the cliff's edge. A shove puts it over, down by the door, and
    // it runs in once it has landed (not through the air); a shove hard enough to throw it across the floor below
    // throws it past that floor's end, and the loss follows as it drops out of sight, not seconds later.
    [Theory]
    [InlineData(-1.2f, 0.5f, true)]
    [InlineData(-1.2f, 3f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(4f, 2f, true)]
    [InlineData(1f, 0.2f, false)] // shoved to the edge fast enough that a run begun there would skip the door
    [InlineData(1f, 0.35f, false)]
    [InlineData(4f, 0.35f, false)]
    [InlineData(7f, 0.35f, false)]
    public void A_shove_over_the_cliff_lands_the_character_by_the_door_or_throws_it_to_a_fall_that_is_seen(float wallTo, float over, bool wins)
    {
        int level = LevelSet.LevelOf("cliff");
        using var s = Scenario.Level(level, closeUp: false);
        s.Wait(0.5f)
         .Drag("/Wall", x: wallTo, over: over, name: $"shove with the wall to x = {wallTo} over {over} s")
         .Until("the level is won or lost", () => s.Events.Any(e => e.EndsWith(" completed!") || e.EndsWith(" failed!")), withinSeconds: 15);
        var at = s.Object("/Character").Position;
        if (wins)
        {
            Assert.Contains($"Level {level} completed!", s.Events);
            Assert.True(at.Y < 1f, $"the character reached the door at {at}, in the air");
        }
        else
        {
            Assert.Contains($"Level {level} failed!", s.Events);
            Assert.True(at.Y > -2.6f, $"the loss came with the character at {at}, far below the ground's visible end");
        }
    }
}
