using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Game;

/// <summary>Dragging a piece along its axis with the pointer.</summary>
public sealed class MoveAxisTests
{
    private const float HalfWidth = 5f * 1280f / 720f; // orthographic size 5, 16:9 screen

    /// <summary>The pixel under a world point on the plane z = 0.</summary>
    private static (float X, float Y) Pixel(float x, float y) => ((x / HalfWidth + 1) * 640, ((y - 3) / 5 + 1) * 360);

    private static (GameScene Scene, SceneObject Piece) Level(MoveAxis.Axis axis, int layer = 8)
    {
        var scene = new GameScene(floor: false);
        scene.Camera();
        var piece = GameScene.Box(scene.World, "Piece", new Vec3(1, 2, 0.5f), new Vec3(1, 1, 2), layer: layer);
        piece.Add<PhysicsBody>().IsKinematic = true;
        GameScene.Set(piece.Add<MoveAxis>(), "_axis", axis);
        return (scene, piece);
    }

    [Theory]
    [InlineData(MoveAxis.Axis.x, 3.5f, 1.2f, 3.5f, 2f)]
    [InlineData(MoveAxis.Axis.y, -2.5f, 4.1f, 1f, 4.1f)]
    public void The_piece_follows_the_pointer_on_its_axis_without_offset(MoveAxis.Axis axis, float toX, float toY, float endX, float endY)
    {
        var (scene, piece) = Level(axis);
        // Pressed near the piece's corner, not its centre: the piece's own coordinate takes the pointer's.
        var press = Pixel(1.4f, 2.4f);
        var to = Pixel(toX, toY);
        scene.World.Pointer.Source = new ScriptedPointer().PressAt(2, press.X, press.Y).MoveTo(10, to.X, to.Y);

        scene.World.Step(20);

        Assert.Equal(endX, piece.Position.X, 3);
        Assert.Equal(endY, piece.Position.Y, 3);
        Assert.Equal(0.5f, piece.Position.Z, 4);
    }

    [Fact]
    public void In_the_margin_the_piece_keeps_its_last_target_and_after_release_it_holds_and_returns_there()
    {
        var (scene, piece) = Level(MoveAxis.Axis.x);
        var press = Pixel(1, 2);
        var inside = Pixel(4, 2);
        scene.World.Pointer.Source = new ScriptedPointer()
            .PressAt(2, press.X, press.Y).MoveTo(10, inside.X, inside.Y)
            .MoveTo(20, 1270, inside.Y) // in the right-hand 10 %
            .MoveTo(30, inside.X, 20)  // in the bottom 10 %
            .ReleaseAt(40, press.X, press.Y);

        scene.World.Step(38);
        Assert.Equal(4f, piece.Position.X, 3);
        scene.World.Step(10);
        Assert.Equal(4f, piece.Position.X, 3);

        piece.Position = new Vec3(-2, 2, 0.5f); // knocked away
        scene.World.Step(3);

        Assert.Equal(new Vec3(4, 2, 0.5f).X, piece.Position.X, 3);
        Assert.Equal(2f, piece.Position.Y, 3);
    }

    [Theory]
    [InlineData(0, 1f)]  // a press right on a piece that is not on layer 8
    [InlineData(8, -4f)] // a press on empty space, then dragged across the piece
    public void A_press_that_hits_nothing_on_layer_8_moves_nothing(int layer, float pressX)
    {
        var (scene, piece) = Level(MoveAxis.Axis.x, layer);
        var press = Pixel(pressX, 2);
        var over = Pixel(1, 2);
        var to = Pixel(5, 2);
        scene.World.Pointer.Source = new ScriptedPointer()
            .PressAt(2, press.X, press.Y).MoveTo(5, over.X, over.Y).MoveTo(10, to.X, to.Y);

        scene.World.Step(20);

        Assert.Equal(1f, piece.Position.X, 4);
    }
}
