using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Engine;

public class MathsTests
{
    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-5f) =>
        Assert.True(Vec3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down: forward turns to straight down
    [InlineData(0, 90, 0, 1, 0, 0)]    // heading 90: forward turns to +x
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // roll leaves forward alone
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vec3(fx, fy, fz), Quat.Euler(x, y, z) * Vec3.Forward);

    [Fact]
    public void Euler_applies_z_then_x_then_y_about_world_axes()
    {
        // Roll 90 turns +x to +y; then pitch 90 turns +y to +z; then heading 90 turns +z to +x.
        Near(new Vec3(1, 0, 0), Quat.Euler(90, 90, 90) * Vec3.Right);
        Near(new Vec3(0, 1, 0), Quat.Euler(0, 0, 90) * Vec3.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 170)]
    [InlineData(350, 5, 359)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 190, 0)]
    public void Decomposition_round_trips_away_from_the_poles(float x, float y, float z)
    {
        var e = Quat.Euler(x, y, z).EulerAngles;
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), Quat.Euler(e)) < 1e-2f, $"{e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Decomposition_at_a_pole_still_gives_the_same_rotation()
    {
        var q = Quat.Euler(90, 30, 0);
        Assert.True(Quat.Angle(q, Quat.Euler(q.EulerAngles)) < 0.05f);
    }

    [Fact]
    public void Look_rotation_along_minus_x_has_heading_270()
    {
        var q = Quat.LookRotation(new Vec3(-1, 0, 0), Vec3.Up);
        Assert.Equal(270f, q.EulerAngles.Y, 3);
        Near(Vec3.Up, q * Vec3.Up);
        Near(new Vec3(0, 0, 1), q * Vec3.Right); // right = up x forward
    }

    [Fact]
    public void Interpolation_clamps_the_fraction()
    {
        var a = Quat.Identity;
        var b = Quat.Euler(0, 90, 0);
        Assert.Equal(0f, Quat.Angle(b, Quat.Slerp(a, b, 2f)), 3);
        Assert.Equal(0f, Quat.Angle(a, Quat.Slerp(a, b, -1f)), 3);
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(45f, Quat.Angle(a, Quat.Lerp(a, b, 0.5f)), 2);
        Assert.Equal(new Vec3(10, 0, 0), Vec3.Lerp(Vec3.Zero, new Vec3(10, 0, 0), 1.5f));
        Assert.Equal(new Rgba(0, 0, 0, 0), Rgba.Lerp(Rgba.Clear, Rgba.White, -3f));
    }

    [Fact]
    public void Angle_axis_round_trips()
    {
        var q = Quat.AngleAxis(60, new Vec3(0, 2, 0));
        q.ToAngleAxis(out float deg, out var axis);
        Assert.Equal(60f, deg, 3);
        Near(Vec3.Up, axis);
    }

    [Fact]
    public void TRS_and_inverse_move_points_both_ways()
    {
        var m = Mat4.TRS(new Vec3(1, 2, 3), Quat.Euler(0, 90, 0), new Vec3(2, 2, 2));
        // (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0), moved to (3, 2, 3).
        Near(new Vec3(3, 2, 3), m.MultiplyPoint(new Vec3(0, 0, 1)));
        Near(new Vec3(2, 0, 0), m.MultiplyVector(new Vec3(0, 0, 1)));
        Near(new Vec3(0, 0, 1), m.Inverse.MultiplyPoint(new Vec3(3, 2, 3)));
        var id = m * m.Inverse;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(r == c ? 1f : 0f, id[r, c], 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 1f)]
    public void Smooth_step_is_a_clamped_hermite(float t, float expected) =>
        Assert.Equal(expected, Scalar.SmoothStep(0, 1, t), 5);

    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    public void Ping_pong_bounces(float t, float length, float expected) =>
        Assert.Equal(expected, Scalar.PingPong(t, length), 5);

    [Fact]
    public void Smooth_damp_reaches_the_target_without_overshoot()
    {
        var v = Vec3.Zero;
        var p = Vec3.Zero;
        var target = new Vec3(10, 0, 0);
        float maxX = 0;
        for (int i = 0; i < 600; i++)
        {
            p = Vec3.SmoothDamp(p, target, ref v, 0.3f, 1f / 60f);
            maxX = MathF.Max(maxX, p.X);
        }
        Assert.True(maxX <= 10f);
        Near(target, p, 1e-3f);

        float vel = 0, x = 0;
        for (int i = 0; i < 600; i++) x = Scalar.SmoothDamp(x, -4f, ref vel, 0.2f, 1f / 60f);
        Assert.Equal(-4f, x, 3);
    }

    [Fact]
    public void Transforms_compose_through_parents()
    {
        var world = new Doorbound.Engine.World();
        var parent = world.CreateObject("P");
        parent.Position = new Vec3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vec3(2, 2, 2);
        var child = world.CreateObject("C", parent);
        child.LocalPosition = new Vec3(0, 0, 1);
        Near(new Vec3(12, 0, 0), child.Position);
        Near(Vec3.Right, child.Forward);
        child.Position = new Vec3(10, 4, 0);
        Near(new Vec3(0, 2, 0), child.LocalPosition);
        Near(new Vec3(10, 4, 0), child.LocalToWorld.MultiplyPoint(Vec3.Zero));
        Near(Vec3.Zero, child.WorldToLocal.MultiplyPoint(new Vec3(10, 4, 0)));

        child.LookAt(new Vec3(10, 4, -5));
        Near(new Vec3(0, 0, -1), child.Forward);

        child.SetParent(null);
        Near(new Vec3(10, 4, 0), child.Position);
        Near(new Vec3(0, 0, -1), child.Forward);
    }
}
