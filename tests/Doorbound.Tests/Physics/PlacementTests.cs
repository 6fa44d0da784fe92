/*
 * Checks that placement changes made from code are seen by ray casts without a step in between,
 * and that parenting respects who owns a pose. Most tests build a small hierarchy, step once to
 * settle it, change a transform and probe straight away with Down, which casts a ray from y = 20
 * and returns the first hit. The last two also run the simulation on, to see what rides along with
 * a moving body and what does not.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Physics;

/// <summary>Moves, turns, scales and re-parenting done from code reach the colliders below at once, before the next step.</summary>
public class PlacementTests
{
    private static RayHit Down(Doorbound.Engine.World w, float x, float z)
    {
        // Layer 7 holds sensors, which these rays look past.
        Assert.True(w.Physics().Raycast(new Vec3(x, 20, z), Vec3.Down, out var hit, float.PositiveInfinity, ~(1 << 7)), $"nothing below ({x}, {z})");
        return hit;
    }

    [Fact]
    public void Level_geometry_under_a_moved_parent_moves_with_it()
    {
        var w = Scene.NewWorld();
        var shelf = w.CreateObject("Shelf");
        var board = w.CreateObject("Board", shelf);
        board.LocalPosition = new Vec3(0, 1, 0);
        board.Add<BoxCollider>().size = new Vec3(2, 0.2f, 2);
        var leg = w.CreateObject("Leg", board);
        leg.LocalPosition = new Vec3(0, -0.6f, 0);
        leg.Add<BoxCollider>().size = new Vec3(0.2f, 1, 0.2f);
        w.Step();

        shelf.Position = new Vec3(5, 0, 0);
        // A quarter turn about z carries the shelf's local up to -x, so the board's centre goes to
        // 5 - 1 = 4. Its width of 2 now runs along y, which puts its top at 1.
        shelf.Rotation = Quat.Euler(0, 0, 90); // on its side: the board now stands up at x = 4
        Assert.False(w.Physics().Raycast(new Vec3(0, 20, 0), Vec3.Down, out _));
        var hit = Down(w, 4, 0.5f);
        Assert.Same(board, hit.Object);
        Assert.Equal(1f, hit.Point.Y, 3);
        // The leg is 1 - 0.6 = 0.4 up from the shelf, so after the turn it lies around x = 5 - 0.4
        // = 4.6, clear of the board's thickness. The change has to reach a grandchild.
        Assert.Same(leg, Down(w, 4.6f, 0).Object);
    }

    [Theory]
    [InlineData(false)] // level geometry
    [InlineData(true)]  // a body
    public void Scaling_from_code_resizes_the_colliders_below(bool body)
    {
        var w = Scene.NewWorld();
        var pad = body ? Scene.Box(w, "Pad", new Vec3(0, 1, 0), Vec3.One, kinematic: true) : w.CreateObject("Pad");
        if (!body) { pad.Position = new Vec3(0, 1, 0); pad.Add<BoxCollider>(); }
        var cap = w.CreateObject("Cap", pad);
        cap.LocalPosition = new Vec3(0, 1, 0);
        cap.Add<SphereCollider>().radius = 0.25f;
        w.Step();

        pad.LocalScale = new Vec3(2, 2, 2);
        // At x = 0.9 the ray passes beside the cap and would have missed the pad at its old half
        // width of 0.5, so a hit alone already proves the new size.
        Assert.Equal(2f, Down(w, 0.9f, 0).Point.Y, 3);   // the pad: 2 high now, from 0 to 2
        Assert.Equal(3.5f, Down(w, 0, 0).Point.Y, 3);    // the cap: 2 up from the pad's middle, radius 0.5
        // The step must neither undo the scaling nor apply it a second time.
        w.Step();
        Assert.Equal(3.5f, Down(w, 0, 0).Point.Y, 3);
    }

    [Fact]
    public void A_child_collider_moved_on_its_body_from_code_is_found_at_its_new_place()
    {
        var w = Scene.NewWorld();
        var cart = Scene.Box(w, "Cart", new Vec3(0, 1, 0), new Vec3(2, 0.5f, 2), kinematic: true);
        var flag = w.CreateObject("Flag", cart);
        flag.LocalPosition = new Vec3(0, 1, 0);
        flag.Add<BoxCollider>().size = new Vec3(0.2f, 0.2f, 0.2f);
        w.Step();

        // The flag's centre moves to (3, 1, 0), and half its height of 0.2 gives the top at 1.1
        // expected below.
        flag.LocalPosition = new Vec3(3, 0, 0);
        var hit = Down(w, 3, 0);
        // A hit names the body's object as Object, while Collider.Owner is the child that carries
        // the collider.
        Assert.Same(cart, hit.Object);
        Assert.Same(flag, hit.Collider.Owner);
        Assert.Equal(1.1f, hit.Point.Y, 3);
        // The old place above the cart must be empty again, so a ray there no longer meets the
        // flag.
        Assert.NotSame(flag, Down(w, 0, 0).Collider.Owner);
    }

    [Fact]
    public void A_collider_moved_under_a_body_rides_on_it_and_moved_out_stays_where_it_was_left()
    {
        var w = Scene.NewWorld();
        var cart = Scene.Box(w, "Cart", new Vec3(0, 1, 0), new Vec3(2, 0.5f, 2));
        var cartBody = cart.Get<PhysicsBody>()!;
        cartBody.UseGravity = false;
        var crate = w.CreateObject("Crate");
        crate.Position = new Vec3(0, 2, 0);
        var box = crate.Add<BoxCollider>();
        w.Step();
        Assert.Null(box.Body);

        // A sensor around the whole ride: the crate stays inside it throughout.
        var sensor = w.CreateObject("Sensor");
        // Layer 7 is left out of the mask in Down, so the rays pass through the sensor and find
        // the cart or the crate.
        sensor.Layer = 7;
        var field = sensor.Add<BoxCollider>();
        field.size = new Vec3(20, 20, 20);
        field.isTrigger = true;
        var heard = sensor.Add<ContactLog>();
        w.Step();

        // From here the crate has no body of its own and must be carried by the cart's, gravity
        // being off so that the cart keeps its height.
        crate.SetParent(cart);
        cartBody.Velocity = new Vec3(2, 0, 0);
        w.Step(25); // half a second: one unit along x
        Assert.Same(cartBody, box.Body);
        Assert.Equal(1f, cart.Position.X, 2);
        Assert.Equal(cart.Position.X, crate.Position.X, 3);
        Assert.Same(cart, Down(w, cart.Position.X, 0).Object);
        // The number of exits is taken after the re-parenting, so only the steps in the loop are
        // judged: a further exit would mean the crate's collider dropped out of the sensor
        // although nobody moved it.
        int exits = heard.TriggerEnds;
        for (int i = 0; i < 5; i++)
        {
            sensor.Position = new Vec3(0, 0, 0.01f * i); // writes elsewhere leave the crate's collider alone
            w.Step();
        }
        Assert.Equal(exits, heard.TriggerEnds);

        crate.SetParent(null);
        // The cart keeps its velocity, so in the next 25 steps it moves about one more unit while
        // the freed crate must stay exactly here.
        var left = crate.Position;
        w.Step(25);
        Assert.Null(box.Body);
        Assert.Equal(left, crate.Position);
        Assert.Same(crate, Down(w, left.X, 0).Object);
        Assert.True(cart.Position.X > left.X + 0.9f);
    }

    [Fact]
    public void A_resting_body_put_under_a_moving_body_from_code_stays_where_the_simulation_has_it()
    {
        var w = Scene.NewWorld();
        var raft = Scene.Box(w, "Raft", new Vec3(0, 5, 0), new Vec3(2, 0.2f, 2));
        var raftBody = raft.Get<PhysicsBody>()!;
        raftBody.UseGravity = false;
        raftBody.angularDrag = 0;
        raftBody.ApplySettings();
        var buoy = Scene.Box(w, "Buoy", new Vec3(-6, 5, 0), new Vec3(0.5f, 0.5f, 0.5f));
        var buoyBody = buoy.Get<PhysicsBody>()!;
        buoyBody.UseGravity = false;
        w.Step();

        // Both objects have a body, so the parent link must not carry the buoy along: its pose
        // belongs to the simulation.
        buoy.SetParent(raft);
        raftBody.Velocity = new Vec3(1, 0, 0);
        // Sleep is the telling case, as the simulation no longer moves the buoy and the raft's
        // motion must not drag it either. The wait is limited to 600 steps, 12 seconds.
        w.StepUntil("the buoy to fall asleep", () => buoyBody.IsSleeping, 600);
        w.Step(50); // the raft goes on another unit; the buoy is not on it
        // This makes sure the raft really travelled, since otherwise a buoy that stayed put would
        // prove nothing.
        Assert.True(raft.Position.X > 1.5f, $"raft at {raft.Position}");
        Assert.True(Vec3.Distance(new Vec3(-6, 5, 0), buoy.Position) < 0.01f, $"buoy at {buoy.Position}");
    }
}
