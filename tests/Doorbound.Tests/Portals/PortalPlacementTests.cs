using Doorbound.Engine.Maths;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Portals;

/// <summary>
/// Where the copy stands beyond the linked portal and how it is turned, against matrices worked by hand:
/// p = L_B · W_A · (traveller position), and the turn with Euler angles (ex - 180, ey + 180, ez) of
/// R_B · R_A⁻¹ · R_T. Conventions: Rx(-90) turns forward to +y, Ry(90) turns forward to +x.
/// </summary>
public sealed class PortalPlacementTests
{
    public static TheoryData<string, Vec3, Vec3, Vec3, Vec3, Vec3, Vec3, Vec3, Vec3> Cases => new()
    {
        // Floor portal facing up at the origin, ceiling portal facing down at (5, 4, 0); the traveller 0.5 above
        // the floor, facing +x. Local offset from A: Rx(90)·(0.2, 0.5, 0.1) = (0.2, -0.1, 0.5); through
        // Rx(90): (0.2, -0.5, -0.1). R_M = Rx(180)·Ry(90) has Euler (0, 90, 180); the new angles
        // (-180, 270, 180) give Ry(90) again: upright, still facing +x.
        {
            "floor up, ceiling down",
            Vec3.Zero, new Vec3(-90, 0, 0), new Vec3(5, 4, 0), new Vec3(90, 0, 0),
            new Vec3(0.2f, 0.5f, 0.1f), new Vec3(0, 90, 0),
            new Vec3(5.2f, 3.5f, -0.1f), new Vec3(1, 0, 0) /* forward */
        },
        // Two upright wall portals, A facing +x, B at (10, 0, 0) facing -x, the traveller behind A facing +x.
        // Offset Ry(-90)·(-0.5, 0.3, 0.2) = (-0.2, 0.3, -0.5); through Ry(-90): (0.5, 0.3, -0.2). R_M = Ry(270),
        // Euler (0, 270, 0); the new angles (-180, 450, 0) give Ry(90)·Rx(180): facing -x, upside down.
        {
            "two upright walls",
            Vec3.Zero, new Vec3(0, 90, 0), new Vec3(10, 0, 0), new Vec3(0, -90, 0),
            new Vec3(-0.5f, 0.3f, 0.2f), new Vec3(0, 90, 0),
            new Vec3(10.5f, 0.3f, -0.2f), new Vec3(-1, 0, 0)
        },
        // Both facing down (a floor seen from below and a ceiling): a pure shift by (3, 4, 0), R_M = Ry(90),
        // Euler (0, 90, 0); the new angles (-180, 270, 0) give Ry(270)·Rx(180): facing +x, upside down.
        {
            "both facing down",
            Vec3.Zero, new Vec3(90, 0, 0), new Vec3(3, 4, 0), new Vec3(90, 0, 0),
            new Vec3(0.2f, 0.5f, 0.1f), new Vec3(0, 90, 0),
            new Vec3(3.2f, 4.5f, 0.1f), new Vec3(1, 0, 0)
        },
    };

    // The expected up of each case, in the same order: upright, upside down, upside down.
    private static readonly Dictionary<string, Vec3> Ups = new()
    {
        ["floor up, ceiling down"] = new Vec3(0, 1, 0),
        ["two upright walls"] = new Vec3(0, -1, 0),
        ["both facing down"] = new Vec3(0, -1, 0),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_copy_is_placed_and_turned_as_worked_by_hand(string pair, Vec3 aAt, Vec3 aTurn, Vec3 bAt, Vec3 bTurn,
        Vec3 travellerAt, Vec3 travellerTurn, Vec3 copyAt, Vec3 copyForward)
    {
        var w = new PortalWorld();
        var (a, _) = w.Pair(aAt, aTurn, bAt, bTurn, depth: 1.2f);
        var t = w.Traveller(travellerAt, travellerTurn);
        w.World.Step(); // tracked by A from its entry
        Assert.Equal(new[] { t }, a.trackedTravellers);
        w.World.Step(); // same side: the copy is placed
        var copy = t.graphicsClone!;
        Assert.True((copy.Position - copyAt).Length < 1e-4f, $"{pair}: copy at {copy.Position}, expected {copyAt}");
        Assert.True((copy.Forward - copyForward).Length < 1e-4f, $"{pair}: copy faces {copy.Forward}, expected {copyForward}");
        Assert.True((copy.Up - Ups[pair]).Length < 1e-4f, $"{pair}: copy's up is {copy.Up}, expected {Ups[pair]}");
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1)]
    [InlineData(0f, -2f, 0f, -1)]
    [InlineData(3f, 0f, 0f, 0)]
    public void The_side_of_a_floor_portal_is_the_sign_along_its_forward_axis(float x, float y, float z, int side)
    {
        var w = new PortalWorld();
        var (a, _) = w.Pair(Vec3.Zero, new Vec3(-90, 0, 0), new Vec3(5, 4, 0), new Vec3(90, 0, 0));
        Assert.Equal(side, a.SideOfPortal(new Vec3(x, y, z)));
    }
}
