using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Engine;

/// <summary>Turns about different axes put together, as a turned child under a turned parent does, and the shorter arc between two turns.</summary>
public class TurnCompositionTests
{
    private static void Near(Vec3 expected, Vec3 actual, string what) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");

    public static TheoryData<Vec3, float, Vec3, float> Pairs => new()
    {
        // Every ordered pair of distinct world axes, and two slanted axes: each cross term of the product counts.
        { Vec3.Right, 90, Vec3.Up, 90 },
        { Vec3.Up, 90, Vec3.Right, 90 },
        { Vec3.Right, 30, Vec3.Forward, 60 },
        { Vec3.Forward, 60, Vec3.Right, 30 },
        { Vec3.Up, 45, Vec3.Forward, 120 },
        { Vec3.Forward, 120, Vec3.Up, 45 },
        { new Vec3(1, 2, 3), 70, new Vec3(-2, 1, 0.5f), 200 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_product_turns_as_its_second_turn_then_its_first(Vec3 firstAxis, float first, Vec3 secondAxis, float second)
    {
        var a = Quat.AngleAxis(first, firstAxis);
        var b = Quat.AngleAxis(second, secondAxis);
        foreach (var v in new[] { Vec3.Right, Vec3.Up, Vec3.Forward, new Vec3(0.3f, -2, 1) })
            Near(a * (b * v), (a * b) * v, $"{v}");
    }

    [Theory]
    // A parent rolled 90 (+x to +y) over a child pitched 90 (+y to +z, +z to -y), and the other way round.
    [InlineData(0, 0, 90, 90, 0, 0, 0, 1, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 90, 0, 0, 1, -1, 0, 0, 0, -1, 0)]
    public void A_turned_child_under_a_turned_parent_faces_where_both_turns_take_it(
        float px, float py, float pz, float cx, float cy, float cz,
        float rx, float ry, float rz, float ux, float uy, float uz, float fx, float fy, float fz)
    {
        var world = new Doorbound.Engine.World();
        var parent = world.CreateObject("Parent");
        parent.Rotation = Quat.Euler(px, py, pz);
        var child = world.CreateObject("Child", parent);
        child.LocalRotation = Quat.Euler(cx, cy, cz);
        Near(new Vec3(rx, ry, rz), child.Right, "right");
        Near(new Vec3(ux, uy, uz), child.Up, "up");
        Near(new Vec3(fx, fy, fz), child.Forward, "forward");
    }

    [Fact]
    public void Interpolation_takes_the_shorter_arc_whichever_sign_a_turn_is_written_with()
    {
        // A heading of 270 is a quarter turn the short way: halfway there is a heading of 315, not 135.
        var start = Quat.Identity;
        var end = Quat.AngleAxis(270, Vec3.Up);
        Assert.True(Quat.Dot(start, end) < 0);
        foreach (var halfway in new[] { Quat.Slerp(start, end, 0.5f), Quat.Lerp(start, end, 0.5f) })
            Assert.True(Quat.Angle(Quat.AngleAxis(315, Vec3.Up), halfway) < 1e-2f, $"halfway is {halfway.EulerAngles}");
        Near(new Vec3(-0.70711f, 0, 0.70711f), Quat.Slerp(start, end, 0.5f) * Vec3.Forward, "forward halfway");

        // The same turn written with every sign flipped is no turn at all away.
        var turn = Quat.Euler(20, 40, 60);
        var negated = new Quat(-turn.X, -turn.Y, -turn.Z, -turn.W);
        var between = Quat.Slerp(turn, negated, 0.5f);
        Assert.True(between.IsFinite, $"{between}");
        Assert.True(Quat.Angle(turn, between) < 1e-2f, $"between is {between.EulerAngles}");
    }
}
