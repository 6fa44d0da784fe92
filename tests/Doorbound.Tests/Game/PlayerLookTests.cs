/*
 * Checks the two conditions for a run: the character stands, and its look along the way reaches
 * the door. Most tests build a GameScene, while the reach test places the real prefabs through a
 * Scenario. They let physics settle first, because standing follows from contacts, and then
 * compare Standing, IsRunning and the door's animation state. The door opens together with the
 * start of the run, so "Open" and "Closed" confirm from outside what the look found.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Game;

/// <summary>When the character counts as standing, and when it sees the door and starts its run.</summary>
public sealed class PlayerLookTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, false)]
    [InlineData(25f, false)]
    public void Only_flat_ground_counts_as_standing_and_starts_the_look(float slopeDegrees, bool runs)
    {
        var scene = new GameScene(floor: false);
        var ground = GameScene.Box(scene.World, "Ground", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
        // Turning about z tilts the ground along x, the direction of the run. The surface under
        // the character hardly moves: at 25 degrees it lies at -0.5 + 0.5 / cos 25°, about 0.05.
        ground.EulerAngles = new Vec3(0, 0, slopeDegrees);
        var player = scene.Character(new Vec3(0, 1.2f, 0));
        var exit = scene.Door(new Vec3(4, GameScene.StandY + 0.2f, 0));

        scene.Seconds(0.5f);

        Assert.Equal(runs, player.Standing);
        Assert.Equal(runs, player.IsRunning);
        Assert.Equal(runs ? "Open" : "Closed", GameScene.DoorState(exit));
    }

    [Fact]
    public void Touching_a_wall_and_leaving_it_makes_a_resting_character_not_standing()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        scene.Door(new Vec3(10.6f, GameScene.StandY, 0)); // too far to be seen: nothing else happens
        scene.Seconds(0.5f);
        Assert.True(player.Standing);

        // The wall is 1 wide, so its near face is at 0.74 - 0.5 = 0.24, against the character's
        // side.
        var wall = GameScene.Box(scene.World, "Wall", new Vec3(0.74f, 1, 0), new Vec3(1, 2, 1));
        wall.Add<PhysicsBody>().IsKinematic = true;
        scene.Seconds(0.1f);
        Assert.True(player.Standing); // a side contact leaves the flag as it is
        wall.Position = new Vec3(5, 1, 0);
        scene.Seconds(0.5f);

        // Losing the wall contact clears the flag, and 25 frames of unbroken floor contact do not
        // set it again. The height check below rules out that the character was lifted or fell.
        Assert.False(player.Standing);
        Assert.InRange(player.Owner.Position.Y, GameScene.StandY - 0.02f, GameScene.StandY + 0.02f); // still on the floor
    }

    [Theory]
    [InlineData(9.5f, "none", true)]
    [InlineData(10.6f, "none", false)]
    [InlineData(5f, "solid", false)]
    [InlineData(5f, "layer8", true)]
    public void The_look_reaches_10_units_and_only_solid_things_off_layer_8_block_it(float distance, string between, bool seen)
    {
        // The game's stage, character and door. The door's trigger is 1 wide: its near face is 0.5 short of its centre.
        var s = Scenario.Empty()
            .Place("prefabs/stage.json", Vec3.Zero)
            .Place("prefabs/character.json", new Vec3(0, GameScene.StandY + 0.05f, 0))
            .Place("prefabs/door.json", new Vec3(distance + 0.5f, GameScene.StandY, 0));
        // The piece covers x from 2.25 to 2.75 and y from 0 to 6, so it crosses the look well
        // above head height. Both piece cases use the same box at the same place, and only the
        // layer decides whether it blocks.
        if (between != "none")
            s.Do($"put a {between} piece half way", () =>
                GameScene.Box(s.World, "Piece", new Vec3(2.5f, 3f, 0), new Vec3(0.5f, 6, 1), layer: between == "layer8" ? 8 : 0));
        var player = s.Get<Player>("/Character");
        var exit = s.Get<Exit>("/Door");

        s.Wait(0.5f);

        Assert.True(player.Standing);
        Assert.Equal(seen, player.IsRunning);
        Assert.Equal(seen ? "Open" : "Closed", GameScene.DoorState(exit));
        if (!seen) Assert.InRange(player.Owner.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void A_piece_moved_out_of_the_line_starts_the_run_in_the_next_frame()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        var exit = scene.Door(new Vec3(5, GameScene.StandY, 0));
        var piece = GameScene.Box(scene.World, "Piece", new Vec3(2.5f, 1f, 0), new Vec3(0.5f, 2, 1));
        scene.Seconds(0.5f);
        Assert.False(player.IsRunning);

        piece.Position = new Vec3(2.5f, 5f, 0);
        // A single step is enough, which shows that a standing character repeats its look while it
        // waits and does not look just once on landing. The piece now spans y from 4 to 6, above
        // the line.
        scene.World.Step();

        Assert.True(player.IsRunning);
        Assert.Equal("Open", GameScene.DoorState(exit));
    }
}
