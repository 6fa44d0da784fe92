/*
 * Checks where a canvas puts its elements on the screen. The layout has its origin at the centre
 * of the screen with y upwards, and its scale is the screen height over 1080, so a position in
 * pixels is half the screen size plus the local offset times that scale. Elements get these
 * positions when the world steps, so each test steps before it reads them.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Tests.Parts;

public class CanvasTests
{
    /// <summary>
    /// The size is set before the canvas is added, and no frame is run here.
    /// </summary>
    private static (World world, SceneObject canvas) MakeCanvas(int width, int height)
    {
        var world = new World();
        world.Screen.Width = width;
        world.Screen.Height = height;
        var canvas = world.CreateObject("Canvas");
        canvas.Add<Canvas>();
        return (world, canvas);
    }

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// At 1280 x 720 the scale is 2/3, so (300, -200) lands at 640 + 200 and 360 - 133.33.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 300, -200, 1260, 340)]          // reference size: one unit is one pixel
    [InlineData(1280, 720, 300, -200, 840, 226.6667f)]      // two thirds of the reference height
    [InlineData(800, 1200, 0, 540, 400, 1200)]              // a tall window: the top edge of the layout is the top of the screen
    [InlineData(1280, 720, -960, -540, -0.0f, 0.0f)]        // the layout's lower-left corner is the screen origin at 16:9
    public void An_element_reports_the_screen_position_the_canvas_scale_implies(int w, int h, float lx, float ly, float sx, float sy)
    {
        var (world, canvas) = MakeCanvas(w, h);
        var text = world.CreateObject("Title", canvas);
        text.Add<UIText>().text = "Level 3";
        text.LocalPosition = new Vec3(lx, ly, 0);
        world.Step();
        AssertNear(new Vec3(sx, sy, 0), text.Position);
    }

    [Fact]
    public void Nested_elements_carry_their_parents_offset_and_scale_in_reference_units()
    {
        var (world, canvas) = MakeCanvas(1280, 720);
        var panel = world.CreateObject("Panel", canvas);
        panel.LocalPosition = new Vec3(100, 0, 0);
        panel.LocalScale = new Vec3(2, 2, 1);
        var image = world.CreateObject("Icon", panel);
        image.Add<UIImage>();
        image.LocalPosition = new Vec3(10, 30, 0);
        world.Step();
        float s = 720f / 1080f;
        // The icon's offset is doubled by the panel and added to the panel's own: (100 + 20, 60)
        // is (120, 60) in reference units, or 80 and 40 pixels from the centre.
        AssertNear(new Vec3(640 + 120 * s, 360 + 60 * s, 0), image.Position);
        Assert.Equal(2 * s, image.LossyScale.X, 4);
    }

    [Fact]
    public void A_resized_screen_moves_the_elements_by_the_next_frame_and_a_steady_one_is_not_rewritten()
    {
        var (world, canvas) = MakeCanvas(1280, 720);
        var text = world.CreateObject("Score", canvas);
        text.LocalPosition = new Vec3(0, 270, 0);
        world.Step();
        AssertNear(new Vec3(640, 540, 0), text.Position);

        int writes = 0;
        // Counting starts after the first step, so the initial placing of the canvas is left out.
        world.TransformWritten += o => { if (o == canvas) writes++; };
        world.Step(5);
        Assert.Equal(0, writes);

        world.Screen.Width = 1920;
        world.Screen.Height = 1080;
        world.Step();
        AssertNear(new Vec3(960, 810, 0), text.Position);
        Assert.True(writes > 0);
    }
}
