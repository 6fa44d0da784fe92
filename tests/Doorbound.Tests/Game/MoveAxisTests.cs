using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Pieces;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Game;

/// <summary>Dragging a piece along its axis with the pointer: the game's wall and gate on the game's stage.</summary>
public sealed class MoveAxisTests
{
    private static (Scenario Scenario, SceneObject Piece) Level(string prefab)
    {
        var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place(prefab, new Vec3(1, 2, 0.5f));
        return (s, s.World.RootObjects[^1]);
    }

    [Theory]
    [InlineData("prefabs/wall_piece.json", 3.5f, 1.2f, 3.5f, 2f)]
    [InlineData("prefabs/gate_piece.json", -2.5f, 4.1f, 1f, 4.1f)]
    public void The_piece_follows_the_pointer_on_its_axis_without_offset(string prefab, float toX, float toY, float endX, float endY)
    {
        var (s, piece) = Level(prefab);
        // Pressed near the piece's corner, not its centre: the piece's own coordinate takes the pointer's.
        s.Drag(from: new Vec3(1.3f, 2.9f, 0.5f), to: new Vec3(toX, toY, 0.5f))
         .Wait(0.2f);

        // The axis coordinate is the pointer's own world point (on the plane at the camera's distance), exactly;
        // the stage camera looks down a little, so that point lies within a few pixels of the aimed one.
        var tap = piece.Get<MoveAxis>()!.GetTap(s.World.MainCamera!);
        bool alongX = endX != 1f;
        Assert.Equal(alongX ? tap.X : endX, piece.Position.X, 3);
        Assert.Equal(alongX ? endY : tap.Y, piece.Position.Y, 3);
        Assert.Equal(endX, piece.Position.X, 1);
        Assert.Equal(endY, piece.Position.Y, 1);
        Assert.Equal(0.5f, piece.Position.Z, 4);
    }

    [Fact]
    public void In_the_margin_the_piece_keeps_its_last_target_and_after_release_it_holds_and_returns_there()
    {
        var (s, piece) = Level("prefabs/wall_piece.json");
        // The screen's outer tenth: right of x = 7.1 and below y = -1 on this stage's camera. The pointer jumps
        // there, so that no point on the way counts.
        s.Gesture("press the wall, drag it to x = 4, then jump into the right margin", """
            [ { "press": "/Wall" }, { "drag": { "x": 4 }, "over": 0.2 }, { "wait": 0.1 }, { "drag": { "x": 8.5 }, "over": 0 }, { "wait": 0.1 } ]
            """)
         .Then("the wall stays at x = 4", () => Assert.Equal(4f, piece.Position.X, 3))
         .Gesture("jump into the bottom margin", """[ { "drag": { "x": 6, "y": -1.5 }, "over": 0 }, { "wait": 0.1 } ]""")
         .Then("the wall stays at x = 4 below the margin line too", () => Assert.Equal(4f, piece.Position.X, 3))
         .Gesture("release in the margin", """[ { "release": true } ]""")
         .Wait(0.2f)
         .Then("the wall still stays at x = 4", () => Assert.Equal(4f, piece.Position.X, 3))
         .Do("knock the wall away", () => piece.Position = new Vec3(-2, 2, 0.5f))
         .Wait(0.05f);

        Assert.Equal(new Vec3(4, 2, 0.5f).X, piece.Position.X, 3);
        Assert.Equal(2f, piece.Position.Y, 3);
    }

    [Theory]
    // On this stage's camera the screen spans x from -8.89 to 8.89 and y from -2 to 8; the margin is its
    // outer tenth on every side: left of x = -7.11, right of 7.11, below y = -1, above y = 7.
    [InlineData(8f, 2f, 4f)]      // at 95 % of the width
    [InlineData(-8f, 2f, 4f)]     // at 5 % of the width
    [InlineData(5f, -1.5f, 4f)]   // at 5 % of the height
    [InlineData(5f, 7.5f, 4f)]    // at 95 % of the height
    [InlineData(6.9f, 2f, 6.9f)]  // just inside each margin line the piece still follows
    [InlineData(-6.9f, 2f, -6.9f)]
    [InlineData(5f, -0.8f, 5f)]
    [InlineData(5f, 6.8f, 5f)]
    public void The_margin_holds_at_every_edge_of_the_screen(float x, float y, float expectedX)
    {
        var (s, piece) = Level("prefabs/wall_piece.json");
        s.Gesture($"press the wall, drag it to x = 4, then jump to ({x}, {y})", $$"""
            [ { "press": "/Wall" }, { "drag": { "x": 4 }, "over": 0.2 }, { "wait": 0.1 },
              { "drag": { "x": {{x}}, "y": {{y}} }, "over": 0 }, { "wait": 0.1 }, { "release": true } ]
            """)
         .Wait(0.1f);

        Assert.Equal(expectedX, piece.Position.X, 3);
        Assert.Equal(2f, piece.Position.Y, 3);
    }

    [Theory]
    [InlineData(0, 1f)]  // a press right on a piece that is not on layer 8
    [InlineData(8, -4f)] // a press on empty space, then dragged across the piece
    public void A_press_that_hits_nothing_on_layer_8_moves_nothing(int layer, float pressX)
    {
        var (s, piece) = Level("prefabs/wall_piece.json");
        s.Do($"put the wall on layer {layer}", () => piece.Layer = layer)
         .Gesture($"press at x = {pressX}, drag over the wall and on to x = 5", $$"""
            [ { "press": [{{pressX}}, 2, 0.5] }, { "drag": { "x": 1 }, "over": 0.1 }, { "drag": { "x": 5 }, "over": 0.1 }, { "release": true } ]
            """)
         .Wait(0.2f);

        Assert.Equal(1f, piece.Position.X, 4);
    }
}
