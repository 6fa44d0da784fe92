using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Physics;

/// <summary>A rigid body taken off an object that stays: its colliders stay where they are, as level geometry or on the body above.</summary>
public class BodyRemovalTests
{
    [Fact]
    public void A_falling_crate_whose_body_is_taken_off_stops_where_it_is_as_level_geometry()
    {
        var w = Scene.NewWorld();
        // Bodies asleep elsewhere: the step then walks the simulation's own list of awake bodies.
        var ballast = Enumerable.Range(0, 6).Select(i => Scene.Box(w, $"Ballast {i}", new Vec3(-10 - 2 * i, 3, 0), Vec3.One)).ToList();
        foreach (var b in ballast) b.Get<PhysicsBody>()!.UseGravity = false;
        w.StepUntil("the ballast to fall asleep", () => ballast.All(b => b.Get<PhysicsBody>()!.IsSleeping), 600);
        var crate = Scene.Box(w, "Crate", new Vec3(2, 5, 0), Vec3.One);
        w.Step(10);
        crate.Get<PhysicsBody>()!.Destroy();
        w.Step();
        var stopped = crate.Position;
        Assert.True(stopped.Y < 4.9f, $"crate at {stopped}");

        w.Step(30);
        Assert.Equal(stopped, crate.Position);
        Assert.True(w.Physics().Raycast(new Vec3(2, 20, 0), Vec3.Down, out var hit));
        Assert.Same(crate, hit.Object);
        Assert.Equal(stopped.Y + 0.5f, hit.Point.Y, 3);

        // What lands on it now rests on it.
        var box = Scene.Box(w, "Box", new Vec3(2, stopped.Y + 2, 0), new Vec3(0.5f, 0.5f, 0.5f));
        w.Step(60);
        Assert.Equal(stopped.Y + 0.75f, box.Position.Y, 1);
    }

    [Fact]
    public void A_child_whose_own_body_is_taken_off_rides_on_the_body_above()
    {
        var w = Scene.NewWorld();
        var cart = Scene.Box(w, "Cart", new Vec3(0, 5, 0), new Vec3(2, 0.5f, 2));
        var cartBody = cart.Get<PhysicsBody>()!;
        cartBody.UseGravity = false;
        var load = Scene.Box(w, "Load", new Vec3(0, 6, 0), Vec3.One);
        load.SetParent(cart);
        load.Get<PhysicsBody>()!.UseGravity = false;
        w.Step();

        load.Get<PhysicsBody>()!.Destroy();
        w.Step();
        cartBody.Velocity = new Vec3(3, 0, 0);
        w.Step(20);

        Assert.Same(cartBody, load.Get<BoxCollider>()!.Body);
        Assert.Equal(cart.Position.X, load.Position.X, 3);
        Assert.True(cart.Position.X > 1, $"cart at {cart.Position}");
        Assert.True(w.Physics().Raycast(new Vec3(cart.Position.X, 20, 0), Vec3.Down, out var hit));
        Assert.Same(cart, hit.Object); // the load's collider reports the body it now belongs to
        Assert.Equal(6.5f, hit.Point.Y, 2);
    }
}
