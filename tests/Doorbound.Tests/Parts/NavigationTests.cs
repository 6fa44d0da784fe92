/*
 * Checks how a NavAgent moves over the floors that NavArea components give a world. Floor and
 * Agent build the scene, and the tests then call Move directly and read the owner's position,
 * mostly without stepping the world, so the mesh has to be current at the time of the call. A move
 * is horizontal: the agent is held within the border, takes its height from the surface and adds
 * its base offset.
 */
using Doorbound.Engine;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Navigation;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Parts;

public class NavigationTests
{
    private const float Eps = 1e-4f;

    // A 4 x 1 x 2 floor box centred at the origin: walkable top at y = 0.5, x in [-2, 2], z in [-1, 1].
    private static SceneObject Floor(World world, Vec3 centre, Vec3 size, string name = "Floor")
    {
        // The box is centred on the object, so the surface lies half the height above it.
        var o = world.CreateObject(name);
        o.Position = centre;
        o.Add<NavArea>().size = size;
        return o;
    }

    /// <summary>
    /// The offset is set before Warp because Warp snaps the agent to the mesh with it. Floors are
    /// made first, so that there is a mesh to snap to.
    /// </summary>
    private static NavAgent Agent(World world, Vec3 at, float baseOffset = 0f)
    {
        var o = world.CreateObject("Enemy");
        o.Position = at;
        var a = o.Add<NavAgent>();
        a.baseOffset = baseOffset;
        a.Warp(at);
        return a;
    }

    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void An_agent_walking_into_the_edge_stops_on_it()
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        var agent = Agent(world, new Vec3(0, 0.5f, 0));
        // 6 units of travel towards an edge 2 units away.
        for (int i = 0; i < 60; i++) agent.Move(new Vec3(0.1f, 0, 0));
        AssertNear(new Vec3(2, 0.5f, 0), agent.Owner.Position);
        Assert.True(agent.IsOnMesh);
    }

    /// <summary>
    /// 3e9 is beyond the range of int, and the square of -3e38 overflows a float, so a plain count
    /// of steps or a plain length would not survive these values.
    /// </summary>
    [Theory]
    [InlineData(3e9f, 2f)]
    [InlineData(-3e38f, -2f)]
    public async Task A_move_far_longer_than_any_level_ends_on_the_edge_within_the_frame(float dx, float endX)
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        var agent = Agent(world, new Vec3(0, 0.5f, 0));

        // A move cut into its small steps whatever its length would take minutes: it must end at once.
        var move = Task.Run(() => agent.Move(new Vec3(dx, 0, 0)));
        // The move runs on another thread and is raced against a delay, so an endless one fails
        // the test instead of hanging it.
        Assert.True(await Task.WhenAny(move, Task.Delay(TimeSpan.FromSeconds(30))) == move, "the move did not end");

        AssertNear(new Vec3(endX, 0.5f, 0), agent.Owner.Position);
        // A move that is not a number leaves the agent where it stands.
        agent.Move(new Vec3(float.NaN, 0, 0));
        AssertNear(new Vec3(endX, 0.5f, 0), agent.Owner.Position);
    }

    [Fact]
    public void An_agent_pushing_against_the_edge_at_an_angle_slides_along_it()
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        var agent = Agent(world, new Vec3(1.9f, 0.5f, -0.8f));
        agent.Move(new Vec3(0.3f, 0, 0.3f));
        // The x part stops at the border, the z part carries on.
        AssertNear(new Vec3(2, 0.5f, -0.5f), agent.Owner.Position);
        // x is already at the border, so these moves add only z, until the corner at z = 1 stops
        // that as well.
        for (int i = 0; i < 20; i++) agent.Move(new Vec3(0.3f, 0, 0.3f));
        AssertNear(new Vec3(2, 0.5f, 1), agent.Owner.Position);
    }

    [Theory]
    [InlineData(0.2f, 3.9f)]  // a low step: walked across onto the next floor
    [InlineData(1.0f, 2.0f)]  // a wall of a step: stopped at the border
    public void An_agent_crosses_to_a_neighbouring_floor_only_over_a_low_step(float rise, float endX)
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        Floor(world, new Vec3(3, rise, 0), new Vec3(2, 1, 2), "Step");
        var agent = Agent(world, new Vec3(0, 0.5f, 0));
        // 39 moves of 0.1 reach 3.9, just short of the second floor's far edge at 4. The floors
        // touch at x = 2, so the rise alone decides whether the agent crosses.
        for (int i = 0; i < 39; i++) agent.Move(new Vec3(0.1f, 0, 0));
        Assert.Equal(endX, agent.Owner.Position.X, 3);
        Assert.Equal(endX > 2 ? 0.5f + rise : 0.5f, agent.Owner.Position.Y, 3);
    }

    [Fact]
    public void An_agent_does_not_cross_a_gap_between_floors()
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        Floor(world, new Vec3(3.5f, 0, 0), new Vec3(2, 1, 2), "Beyond"); // 0.5 units of air between
        var agent = Agent(world, new Vec3(0, 0.5f, 0));
        // Both tops are at the same height and each move is shorter than the gap, so the missing
        // floor is what stops the agent.
        for (int i = 0; i < 40; i++) agent.Move(new Vec3(0.25f, 0, 0));
        Assert.Equal(2f, agent.Owner.Position.X, 3);
    }

    [Fact]
    public void An_agent_follows_the_height_of_a_slope_and_keeps_its_base_offset()
    {
        var world = new World();
        var ramp = world.CreateObject("Ramp");
        ramp.Rotation = Quat.Euler(0, 0, 10); // rises toward -x in this frame
        var area = ramp.Add<NavArea>();
        // The corners are x and z in the ramp's own space, at its local height 0.
        area.polygon = new[] { new Vec2(-3, -1), new Vec2(3, -1), new Vec2(3, 1), new Vec2(-3, 1) };
        var agent = Agent(world, new Vec3(0, 0, 0), baseOffset: 0.25f);
        // The ramp passes through the origin, so the height here is the offset alone.
        AssertNear(new Vec3(0, 0.25f, 0), agent.Owner.Position);
        agent.Move(new Vec3(1, 0, 0));
        // The expected height comes from the plane through three corners of the ramp in world
        // space, taken at x = 1, z = 0.
        float expected = new NavPolygon(new[] { ramp.TransformPoint(new Vec3(-3, 0, -1)), ramp.TransformPoint(new Vec3(3, 0, -1)), ramp.TransformPoint(new Vec3(3, 0, 1)) }).HeightAt(1, 0);
        // Checks the expectation itself before it is used: one unit along a 10 degree slope
        // changes the height by about 0.176.
        Assert.Equal(MathF.Tan(10 * Scalar.Deg2Rad), MathF.Abs(expected), 3);
        Assert.Equal(expected + 0.25f, agent.Owner.Position.Y, 3);
        // The whole unit is covered in x; the slope does not shorten a move.
        Assert.Equal(1f, agent.Owner.Position.X, 3);
    }

    [Theory]
    [InlineData(1f, 3f, 0.5f, 1f, 0.5f, 0.5f)]   // lifted above the floor: put back on it
    [InlineData(5f, 0.5f, 0f, 2f, 0.5f, 0f)]     // pushed off the side: the nearest border point
    [InlineData(-1f, -2f, 3f, -1f, 0.5f, 1f)]    // under and beside it: the nearest corner edge
    public void An_agent_enabled_after_a_free_move_snaps_to_the_nearest_point_of_the_mesh(
        float x, float y, float z, float ex, float ey, float ez)
    {
        var world = new World();
        Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        var agent = Agent(world, new Vec3(0, 0.5f, 0));
        world.Step();

        agent.ComponentEnabled = false;
        agent.Owner.Position = new Vec3(x, y, z);
        agent.Move(new Vec3(1, 0, 0)); // a disabled agent does not move or snap
        world.Step(3);
        AssertNear(new Vec3(x, y, z), agent.Owner.Position);
        Assert.False(agent.IsOnMesh);

        // Enabling snaps the agent at once, with no frame in between.
        agent.ComponentEnabled = true;
        AssertNear(new Vec3(ex, ey, ez), agent.Owner.Position);
        Assert.True(agent.IsOnMesh);
    }

    [Fact]
    public void The_mesh_follows_a_floor_that_is_moved_or_disabled()
    {
        var world = new World();
        var floor = Floor(world, Vec3.Zero, new Vec3(4, 1, 2));
        var agent = Agent(world, new Vec3(0, 0.5f, 0));
        floor.Position = new Vec3(0, 0.3f, 0);
        // The floor was raised by 0.3 and no frame has run, so the move itself must pick up the
        // new height, 0.5 + 0.3.
        agent.Move(new Vec3(0.1f, 0, 0));
        Assert.Equal(0.8f, agent.Owner.Position.Y, 3);

        var mesh = NavMesh.For(world);
        Assert.Single(mesh.Polygons);
        floor.Get<NavArea>()!.ComponentEnabled = false;
        // The same mesh object is read again after each switch, so its polygons must follow the
        // component without a frame.
        Assert.Empty(mesh.Polygons);
        floor.Get<NavArea>()!.ComponentEnabled = true;
        Assert.Single(mesh.Polygons);
    }

    [Fact]
    public void An_agent_made_before_its_floor_in_a_scene_stands_on_it_by_its_first_frame()
    {
        var world = new World();
        // Both objects are built outside the world and spawned together, the agent first, so its
        // floor comes after it in the list. It ends at 1: the surface at 0.5 plus the offset of
        // 0.5.
        var enemy = new SceneObject("Enemy");
        enemy.LocalPosition = new Vec3(1, 2, 0);
        enemy.Add<NavAgent>().baseOffset = 0.5f;
        var floor = new SceneObject("Floor");
        floor.Add<NavArea>().size = new Vec3(4, 1, 2);
        world.SpawnAll(new[] { enemy, floor });
        world.Step();
        AssertNear(new Vec3(1, 1f, 0), enemy.Position);
    }

    [Fact]
    public void Without_a_mesh_a_move_warns_once_and_leaves_the_object()
    {
        var world = new World();
        var o = world.CreateObject("Lost");
        o.Position = new Vec3(1, 2, 3);
        var agent = o.Add<NavAgent>();
        agent.Move(new Vec3(1, 0, 0));
        agent.Move(new Vec3(1, 0, 0));
        AssertNear(new Vec3(1, 2, 3), o.Position);
        // Two failed moves must leave a single warning, which names the object by its path.
        var warning = Assert.Single(world.LogCapture!.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("/Lost", warning.Message);
    }
}
