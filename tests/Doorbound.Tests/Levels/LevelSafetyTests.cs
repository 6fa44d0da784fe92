using Doorbound.Engine.Maths;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>No level can be left in a state that neither wins nor loses.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelSafetyTests
{
    [Fact]
    public void A_character_shoved_off_the_floor_falls_to_its_death_and_the_level_is_lost()
    {
        var level = new ContentLevel(3);
        var wall = level.Find("Wall");
        level.World.Step(20);
        // A steady second's drag to the left edge of the drag area: the wall shoves the character over the end.
        level.Drag(wall, new Vec3(-7.5f, wall.Position.Y, 0), steps: 60);

        Assert.True(level.StepUntil(() => level.Exit.HasLost, 600), $"the character is at {level.Player.Owner.Position}");
        Assert.True(level.Player.IsDead);
        Assert.False(level.Exit.HasWon);
    }

    // Wherever the gate is left, the character either waits (its look is blocked) or gets through and wins:
    // it never sees the door past a stub or under an edge that stops its run.
    [Theory]
    [InlineData(-6f)]  // down as far as the pointer can take it
    [InlineData(-0.8f)] // a stub left above the floor
    [InlineData(0.5f)]
    [InlineData(1.5f)] // where it stands
    [InlineData(2.6f)] // its lower edge at head height
    [InlineData(3.3f)]
    [InlineData(4.5f)] // clear of the character
    public void A_gate_left_anywhere_either_stops_the_look_or_lets_the_character_through(float gateY)
    {
        var level = new ContentLevel(2);
        var gate = level.Find("Gate");
        level.World.Step(20);
        level.Drag(gate, new Vec3(gate.Position.X, gateY, 0));

        level.StepUntil(() => level.Exit.HasWon, 600);
        Assert.True(!level.Player.IsRunning || level.Exit.HasWon,
            $"the gate at y {gate.Position.Y}: the character runs but never reaches the door");
        if (gateY >= 4.5f) Assert.True(level.Exit.HasWon);
        if (gateY is > -1f and < 3.2f) Assert.False(level.Player.IsRunning);
    }
}
