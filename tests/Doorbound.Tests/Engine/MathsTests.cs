/*
 * Pins the engine's maths to worked values and round trips, covering rotations, matrices,
 * interpolation, smoothing and object transforms. Points are compared through Near, and rotations
 * by angle or, where that is too coarse, through Apart. The theories take their cases from inline
 * rows or from the two data properties, and the transform tests build a small world with one
 * parent and one child.
 */
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Engine;

/// <summary>
/// The expected values rest on these conventions: x is right, y up and z forward, angles are in
/// degrees, and in a product the right-hand rotation is applied first.
/// </summary>
public class MathsTests
{
    /// <summary>
    /// A NaN distance fails as well, since comparing NaN with the tolerance gives false.
    /// </summary>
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

    /// <summary>
    /// The order matters: the same three turns taken as y, then x, then z would carry +x to -z,
    /// then to +y, and end at -x instead of +x.
    /// </summary>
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
        // These pitches stay clear of 90 and -90 (350 is -10), so heading and roll can be told
        // apart and the angles themselves can be compared, not just the rotation. The range check
        // demands angles wrapped to below 360.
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
        // At pitch 90 heading and roll turn about the same line, so many pairs of them give one
        // rotation. Only the rotation is compared here, not the angles.
        var q = Quat.Euler(90, 30, 0);
        Assert.True(Quat.Angle(q, Quat.Euler(q.EulerAngles)) < 0.05f);
    }

    /// <summary>How far apart two rotations put the unit axes (finer than an angle read through a float arc cosine).</summary>
    private static float Apart(Quat a, Quat b) =>
        MathF.Max(Vec3.Distance(a * Vec3.Right, b * Vec3.Right),
            MathF.Max(Vec3.Distance(a * Vec3.Up, b * Vec3.Up), Vec3.Distance(a * Vec3.Forward, b * Vec3.Forward)));

    /// <summary>
    /// Pitches exactly at both poles, a fraction of a degree off them on either side, and one two
    /// degrees away, so that both the pole case and its close surroundings are covered.
    /// </summary>
    public static TheoryData<float, float, float> AtAndNearThePoles => new()
    {
        { 90, 30, 0 },
        { 90, 30, 40 },
        { -90, 30, 40 },
        { 89.99f, 200, 100 },
        { 89.9f, 30, 40 },
        { -89.9f, 30, 40 },
        { 89.75f, 30, 40 },
        { -89.75f, 300, 170 },
        { 89.5f, 30, 40 },
        { 88f, 120, 250 },
    };

    [Theory]
    [MemberData(nameof(AtAndNearThePoles))]
    public void Decomposition_at_and_near_the_poles_gives_back_the_same_rotation(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var e = q.EulerAngles;
        foreach (var v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 359.9999f);
        Assert.True(Apart(q, Quat.Euler(e)) < 1e-4f, $"{e} turns the axes {Apart(q, Quat.Euler(e))} away"); // 1e-4: 0.006 degrees
        // Brings negative pitches into the 0 to 360 range that EulerAngles reports: -90 becomes
        // 270 and -89.9 becomes 270.1, while 90 stays 90.
        Assert.Equal((x + 360) % 360, e.X, 0.01);
        // For (90, 30, 40) the roll works against the heading, so y comes out as 30 - 40, which
        // wraps to 350. At pitch -90 the two add up to 70.
        if (MathF.Abs(x) == 90) Assert.Equal(0f, e.Z); // at a pole the whole turn goes into y
    }

    /// <summary>
    /// The trace of a rotation matrix is 1 + 2 cos(angle): about 1.68 at 70 degrees, -0.97 at 170
    /// and -1 at 180. The wide angles therefore leave the choice to the largest diagonal entry. At
    /// 180 degrees the quaternion's w is 0, so a conversion dividing by w could not work there.
    /// </summary>
    public static TheoryData<string, Vec3, float> LargestDiagonals => new()
    {
        // A basis turned by angle about axis, for each of the four ways the conversion can go.
        { "trace above 0", new Vec3(1, 2, 3), 70 },
        { "x largest", Vec3.Right, 170 },
        { "x largest", new Vec3(1, 0.2f, -0.1f), 180 },
        { "y largest", Vec3.Up, 170 },
        { "y largest", new Vec3(0.1f, 1, 0.3f), 180 },
        { "z largest", Vec3.Forward, 170 },
        { "z largest", new Vec3(-0.2f, 0.1f, 1), 180 },
    };

    [Theory]
    [MemberData(nameof(LargestDiagonals))]
    public void A_basis_turns_back_into_its_rotation_whichever_diagonal_is_largest(string branch, Vec3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        var r = q * Vec3.Right;
        var u = q * Vec3.Up;
        var f = q * Vec3.Forward;
        // The turned axes are the columns of the rotation matrix, so these three components are
        // its diagonal.
        float trace = r.X + u.Y + f.Z;
        string largest = trace > 0 ? "trace above 0" : r.X > u.Y && r.X > f.Z ? "x largest" : u.Y > f.Z ? "y largest" : "z largest";
        // Confirms that the row really reaches the case it is named for; otherwise an edited axis
        // or angle could leave a branch untested while the test still passed.
        Assert.Equal(branch, largest);

        var back = Quat.FromBasis(r, u, f);
        // Compares what the rotations do rather than their components, because q and -q are the
        // same rotation.
        Assert.True(Apart(q, back) < 1e-4f, $"{back} is {Apart(q, back)} from {q}");
        Near(f, back * Vec3.Forward);
        Near(u, back * Vec3.Up);
    }

    [Fact]
    public void Points_and_rotations_round_trip_through_a_turned_unevenly_scaled_parent()
    {
        var world = new Doorbound.Engine.World();
        var parent = world.CreateObject("P");
        parent.Position = new Vec3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0); // +z turns to +x, +x to -z
        parent.LocalScale = new Vec3(2, 1, 4);
        var child = world.CreateObject("C", parent);

        // (1, 1, 1) scaled to (2, 1, 4), turned to (4, 1, -2), moved to (14, 1, -2).
        child.LocalPosition = new Vec3(1, 1, 1);
        Near(new Vec3(14, 1, -2), child.Position);
        // And back: (10, 3, 8) is (0, 3, 8) from the parent, turned back to (-8, 3, 0), unscaled to (-4, 3, 0).
        child.Position = new Vec3(10, 3, 8);
        Near(new Vec3(-4, 3, 0), child.LocalPosition);
        Near(new Vec3(10, 3, 8), child.Position);
        Near(new Vec3(-4, 3, 0), parent.InverseTransformPoint(parent.TransformPoint(new Vec3(-4, 3, 0))));

        var turn = Quat.Euler(20, 250, 70);
        child.Rotation = turn;
        Assert.True(Quat.Angle(turn, child.Rotation) < 1e-2f);
        // The local turn is the parent's inverse times the world turn, and undoing a heading of 90
        // is a heading of 270.
        Assert.True(Quat.Angle(Quat.Euler(0, 270, 0) * turn, child.LocalRotation) < 1e-2f);

        // Moved out from under the parent, it keeps its world place, turn and scale; back under it, too.
        child.LocalScale = new Vec3(1, 2, 0.5f);
        child.SetParent(null);
        Near(new Vec3(10, 3, 8), child.Position);
        // With no parent the local scale is the world scale, which is the axis by axis product (1
        // * 2, 2 * 1, 0.5 * 4). Going back under the parent divides it out again.
        Near(new Vec3(2, 2, 2), child.LocalScale);
        Assert.True(Quat.Angle(turn, child.Rotation) < 1e-2f);
        child.SetParent(parent);
        Near(new Vec3(10, 3, 8), child.Position);
        Near(new Vec3(-4, 3, 0), child.LocalPosition);
        Near(new Vec3(1, 2, 0.5f), child.LocalScale);
        Assert.True(Quat.Angle(turn, child.Rotation) < 1e-2f);
    }

    [Fact]
    public void Look_rotation_along_minus_x_has_heading_270()
    {
        var q = Quat.LookRotation(new Vec3(-1, 0, 0), Vec3.Up);
        // A heading h points forward along (sin h, 0, cos h), so -x is 270, reported as such and
        // not as -90.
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
        // Halfway between two rotations, a straight blend and a spherical one agree by symmetry.
        // At other fractions inside the range they would differ, so 0.5 is the one to compare.
        Assert.Equal(45f, Quat.Angle(a, Quat.Lerp(a, b, 0.5f)), 2);
        Assert.Equal(new Vec3(10, 0, 0), Vec3.Lerp(Vec3.Zero, new Vec3(10, 0, 0), 1.5f));
        Assert.Equal(new Rgba(0, 0, 0, 0), Rgba.Lerp(Rgba.Clear, Rgba.White, -3f));
    }

    [Fact]
    public void Angle_axis_round_trips()
    {
        // The axis has length 2 on purpose: it must be normalised on the way in, and comes back
        // with length 1.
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
        // A vector is scaled and turned but not moved, so the (1, 2, 3) offset seen in the point
        // above is absent.
        Near(new Vec3(2, 0, 0), m.MultiplyVector(new Vec3(0, 0, 1)));
        Near(new Vec3(0, 0, 1), m.Inverse.MultiplyPoint(new Vec3(3, 2, 3)));
        var id = m * m.Inverse;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(r == c ? 1f : 0f, id[r, c], 4);
    }

    /// <summary>
    /// The fraction is clamped to 0..1 and then eased by 3t^2 - 2t^3. At 0.25 that is 0.1875 -
    /// 0.03125 = 0.15625, so going from 6 to 2 gives 6 - 4 * 0.15625 = 5.375.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.25f, 0.15625f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(2f, 6f, 0f, 2f)]        // the ends, between other bounds
    [InlineData(2f, 6f, 1f, 6f)]
    [InlineData(2f, 6f, -0.5f, 2f)]     // clamped below
    [InlineData(2f, 6f, 1.5f, 6f)]      // and above
    [InlineData(2f, 6f, 0.75f, 5.375f)] // 2 + 4 * (3 * 0.75^2 - 2 * 0.75^3)
    [InlineData(6f, 2f, 0.25f, 5.375f)] // from above to below
    public void Smooth_step_is_a_clamped_hermite(float from, float to, float t, float expected) =>
        Assert.Equal(expected, Scalar.SmoothStep(from, to, t), 5);

    /// <summary>
    /// The result is a triangle wave with a period of twice the length. For t = 5 and length 2, 5
    /// wraps to 1 within a period of 4 and stays 1; t = 3 lies on the way back and gives 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5f, 2f, 1f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(2f, 2f, 2f)]       // the turning point itself
    [InlineData(-0.5f, 2f, 0.5f)]  // before 0 it bounces the same way
    [InlineData(-3f, 2f, 1f)]
    [InlineData(2.25f, 1.5f, 0.75f)]
    public void Ping_pong_bounces(float t, float length, float expected) =>
        Assert.Equal(expected, Scalar.PingPong(t, length), 5);

    [Theory]
    [InlineData(0f, 10f, float.PositiveInfinity, 0f)]     // from below
    [InlineData(10f, -4f, float.PositiveInfinity, 0f)]    // from above
    [InlineData(0f, 10f, 5f, 0f)]                         // capped at 5 units per second
    [InlineData(3f, -30f, 8f, 0f)]
    [InlineData(0f, 10f, float.PositiveInfinity, 300f)]   // rushing in fast enough to pass the target
    [InlineData(10f, -4f, float.PositiveInfinity, -300f)]
    public void Smooth_damp_closes_in_without_passing_the_target_or_the_speed_limit(float start, float target, float maxSpeed, float startVelocity)
    {
        float x = start, velocity = startVelocity, dt = 1f / 60f;
        // The sign of the way to go, 1 or -1, lets the same two inequalities serve for rising and
        // falling cases.
        float side = MathF.Sign(target - start);
        // 900 steps are 15 seconds, long enough for the slowest row: 33 units at no more than 8
        // per second need over 4 seconds before easing in.
        for (int i = 0; i < 900; i++)
        {
            // The velocity is carried from step to step through the ref argument, so the same
            // variable has to go into each call.
            float next = Scalar.SmoothDamp(x, target, ref velocity, 0.3f, dt, maxSpeed);
            Assert.True(side * (target - next) >= 0, $"passed the target at step {i}: {next}");
            Assert.True(side * (next - x) >= 0, $"moved away from the target at step {i}");
            // With a cap of 5, one step may cover at most 5 / 60, about 0.083 units; the factor
            // leaves room for float rounding. An infinite cap lets any finite move pass.
            if (startVelocity == 0) Assert.True(MathF.Abs(next - x) <= maxSpeed * dt * 1.0001f, $"step {i} moved {next - x}");
            x = next;
        }
        Assert.Equal(target, x, 3);
        Assert.Equal(0f, velocity, 2);
    }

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
            // Keeps the furthest point reached, since the final position alone would hide an
            // overshoot that had settled back.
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
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and added to the
        // parent's place.
        Near(new Vec3(12, 0, 0), child.Position);
        Near(Vec3.Right, child.Forward);
        child.Position = new Vec3(10, 4, 0);
        Near(new Vec3(0, 2, 0), child.LocalPosition);
        Near(new Vec3(10, 4, 0), child.LocalToWorld.MultiplyPoint(Vec3.Zero));
        Near(Vec3.Zero, child.WorldToLocal.MultiplyPoint(new Vec3(10, 4, 0)));

        // The target is a world point: from (10, 4, 0) the direction is -z, whatever the parent's
        // heading of 90.
        child.LookAt(new Vec3(10, 4, -5));
        Near(new Vec3(0, 0, -1), child.Forward);

        child.SetParent(null);
        Near(new Vec3(10, 4, 0), child.Position);
        Near(new Vec3(0, 0, -1), child.Forward);
    }
}
