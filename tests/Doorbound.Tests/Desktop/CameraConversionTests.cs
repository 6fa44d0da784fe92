/*
 * Checks the camera's conversions between world, viewport and screen against GlMatrices, which
 * gives the position OpenGL draws at. Most tests take a camera from MakeCamera, convert a point
 * one way and compare it with the matrix result or convert it back. Screen points carry pixels in
 * X and Y, counted from the lower left, and depth along the camera's forward in Z, so a round trip
 * needs all three.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>The engine's screen conversions agree with the matrices the renderer hands to OpenGL.</summary>
public class CameraConversionTests
{
    /// <summary>
    /// Puts the camera off-axis at (1, 3, -8), so a swapped axis or sign shows up in the results.
    /// Callers that pass a size to ToWindow must pass the one set here, 1280 by 720 by default.
    /// </summary>
    private static Camera MakeCamera(bool ortho, int width = 1280, int height = 720)
    {
        var w = new World();
        w.Screen.Width = width;
        w.Screen.Height = height;
        var o = w.CreateObject("Cam");
        o.Position = new Vec3(1, 3, -8);
        o.LookAt(new Vec3(0, 1, 0));
        var c = o.Add<Camera>();
        c.orthographic = ortho;
        c.fieldOfView = 50;
        c.orthographicSize = 4;
        return c;
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { true, 0, 1, 0 }, { true, 2.5f, -1, 3 }, { true, -3, 2, -4 },
        { false, 0, 1, 0 }, { false, 2.5f, -1, 3 }, { false, -3, 2, -4 }, { false, 0.3f, 0.2f, 40 },
    };

    [Theory, MemberData(nameof(Points))]
    public void A_world_point_lands_on_the_pixel_OpenGL_draws_it_at_and_converts_back(bool ortho, float x, float y, float z)
    {
        var cam = MakeCamera(ortho);
        var p = new Vec3(x, y, z);
        Vec3 screen = cam.WorldToScreenPoint(p);
        Vec3 drawn = GlMatrices.ToWindow(cam, p, 1280, 720);
        Assert.Equal(drawn.X, screen.X, 0.01f);
        Assert.Equal(drawn.Y, screen.Y, 0.01f);
        Assert.InRange(drawn.Z, -1f, 1f);
        // Depth is the distance along the camera's forward.
        Assert.Equal(Vec3.Dot(p - cam.Owner.Position, cam.Owner.Forward), screen.Z, 0.001f);
        // Reuses the depth in screen.Z; with another Z the same pixel would give a different world
        // point in perspective.
        Vec3 back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vec3.Distance(back, p) < 1e-3f, $"{p} came back as {back}");
    }

    [Fact]
    public void OpenGL_eye_space_looks_along_minus_z_so_the_mirror_is_in_the_view_only()
    {
        var cam = MakeCamera(false);
        Vec3 ahead = cam.Owner.Position + cam.Owner.Forward * 5;
        Vec3 eye = GlMatrices.View(cam).MultiplyPoint(ahead);
        Assert.Equal(-5f, eye.Z, 0.001f);
        // The engine's own view stays left-handed: ahead is +z.
        Assert.Equal(5f, cam.ViewMatrix.MultiplyPoint(ahead).Z, 0.001f);
    }

    [Fact]
    public void The_lower_left_pixel_is_the_lower_left_of_the_view_and_right_is_plus_x()
    {
        var w = new World();
        var o = w.CreateObject("Cam");
        var cam = o.Add<Camera>(); // at the origin looking along +z, orthographic size 5
        Vec3 lowerLeft = cam.ScreenToWorldPoint(new Vec3(0, 0, 10));
        // The half height is 5, so the half width is 5 * 1280 / 720, about 8.89. The leading float
        // keeps the division from being done in integers.
        Assert.Equal(-5f * 1280 / 720, lowerLeft.X, 0.001f);
        Assert.Equal(-5f, lowerLeft.Y, 0.001f);
        Vec3 v = cam.WorldToViewportPoint(new Vec3(1, 0, 3));
        Assert.True(v.X > 0.5f);
        Assert.Equal(0.5f, v.Y, 0.0001f);
    }

    [Theory]
    [InlineData(true, 640, 360)]
    [InlineData(false, 100, 650)]
    [InlineData(false, 1200, 30)]
    public void The_press_ray_passes_through_every_depth_under_the_pixel(bool ortho, float px, float py)
    {
        var cam = MakeCamera(ortho);
        var ray = cam.ScreenPointToRay(new Vec2(px, py));
        foreach (float depth in new[] { 2f, 10f, 50f })
        {
            Vec3 onRay = cam.ScreenToWorldPoint(new Vec3(px, py, depth));
            // Depth runs along the camera's forward but the ray slants away from it off-centre, so
            // the point is projected onto the ray to find the distance to ask GetPoint for.
            Vec3 s = cam.WorldToScreenPoint(ray.GetPoint(Vec3.Dot(onRay - ray.Origin, ray.Direction)));
            Assert.Equal(px, s.X, 0.05f);
            Assert.Equal(py, s.Y, 0.05f);
        }
        Assert.Equal(cam.nearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 0.001f);
    }

    [Fact]
    public void A_resized_screen_moves_the_pixels_with_it()
    {
        var cam = MakeCamera(false);
        var p = new Vec3(1, 1, 1);
        Vec3 before = cam.WorldToViewportPoint(p);
        // Changes the aspect ratio from 16:9 to 8:9 on the live world. The camera has to take the
        // new size at the next conversion, or before and after would be equal.
        cam.World.Screen.Width = 640;
        cam.World.Screen.Height = 720;
        Vec3 after = cam.WorldToViewportPoint(p);
        Assert.NotEqual(before.X, after.X, 0.01f);
        Assert.Equal(GlMatrices.ToWindow(cam, p, 640, 720).X, cam.WorldToScreenPoint(p).X, 0.01f);
    }
}
