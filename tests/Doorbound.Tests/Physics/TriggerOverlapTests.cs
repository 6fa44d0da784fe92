using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>Which overlaps a trigger reports: shapes it really overlaps, whatever else lies near, never its own body's.</summary>
public class TriggerOverlapTests
{
    private static SceneObject Ball(Doorbound.Engine.World w, string name, Vec3 at, float radius, bool trigger)
    {
        var o = w.CreateObject(name);
        o.Position = at;
        var s = o.Add<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return o;
    }

    [Fact]
    public void A_shape_within_the_triggers_bounds_but_outside_its_shape_is_not_inside()
    {
        var w = Scene.NewWorld();
        var zone = Ball(w, "Zone", Vec3.Zero, 1, trigger: true);
        var log = zone.Add<ContactLog>();
        // In the corner of the sphere's bounding box, 1.13 from its centre.
        var pebble = Scene.Box(w, "Pebble", new Vec3(0.9f, 0.9f, 0), new Vec3(0.2f, 0.2f, 0.2f), kinematic: true);
        w.Step(3);
        Assert.Empty(log.Lines);

        pebble.Position = new Vec3(0.6f, 0.6f, 0);
        w.Step();
        Assert.Equal(new[] { "enter Pebble" }, log.Lines);
    }

    [Fact]
    public void A_trigger_hears_everything_it_overlaps_but_the_colliders_of_its_own_body()
    {
        var w = Scene.NewWorld();
        // A guard: a solid body with a sight trigger around it.
        var guard = Scene.Box(w, "Guard", new Vec3(0, 1, 0), Vec3.One, kinematic: true);
        var sight = new SceneObject("Sight");
        sight.SetParent(guard, keepWorldPlacement: false);
        var sphere = sight.Add<SphereCollider>();
        sphere.radius = 3;
        sphere.isTrigger = true;
        var log = guard.Add<ContactLog>();
        Ball(w, "Rock", new Vec3(2, 1, 0), 0.3f, trigger: false);
        Scene.Box(w, "Crate", new Vec3(-2, 1, 0), new Vec3(0.5f, 0.5f, 0.5f));
        Ball(w, "Puddle", new Vec3(0, 1, 2), 0.5f, trigger: true);
        Ball(w, "Far", new Vec3(10, 1, 0), 0.5f, trigger: false);

        w.Step();
        Assert.Equal(new[] { "enter Crate", "enter Puddle", "enter Rock" }, log.Lines.Order());
        Assert.Equal(3, w.Physics().TriggerPairCount);
    }
}
