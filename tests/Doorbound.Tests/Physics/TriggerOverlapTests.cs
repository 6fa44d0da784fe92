/*
 * Checks which shapes a trigger reports, by placing colliders at worked-out distances, stepping,
 * and reading the lines of a `ContactLog`. The first two tests put a pebble where only a rough box
 * test would find it, then move it truly inside. The others cover a shape that cannot be used and
 * a trigger that belongs to a body with several colliders. A result is read only after a step,
 * because that is when overlaps are reported.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>Which overlaps a trigger reports: shapes it really overlaps, whatever else lies near, never its own body's.</summary>
public class TriggerOverlapTests
{
    /// <summary>
    /// Makes a sphere collider without a body of its own. The radius is passed on as given, so a
    /// test can also ask for a broken one.
    /// </summary>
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

        // The pebble's nearest corner is now at (0.5, 0.5), 0.71 from the centre and inside the
        // radius of 1.
        pebble.Position = new Vec3(0.6f, 0.6f, 0);
        w.Step();
        Assert.Equal(new[] { "enter Pebble" }, log.Lines);
    }

    [Fact]
    public void A_turned_trigger_is_tested_as_turned()
    {
        var w = Scene.NewWorld();
        // A bar along the diagonal of the x-y plane.
        var bar = w.CreateObject("Bar");
        bar.Rotation = Quat.Euler(0, 0, 45);
        var box = bar.Add<BoxCollider>();
        box.size = new Vec3(2, 0.4f, 0.4f);
        box.isTrigger = true;
        var log = bar.Add<ContactLog>();
        // Where the bar would be if it were not turned, but off its diagonal.
        var pebble = Scene.Box(w, "Pebble", new Vec3(0.7f, 0, 0), new Vec3(0.2f, 0.2f, 0.2f), kinematic: true);
        w.Step(2);
        Assert.Empty(log.Lines);

        // This point is on the diagonal, 0.71 from the centre, and the bar is 1 long to either
        // side.
        pebble.Position = new Vec3(0.5f, 0.5f, 0);
        w.Step();
        Assert.Equal(new[] { "enter Pebble" }, log.Lines);
    }

    [Fact]
    public void A_trigger_with_a_broken_shape_hears_nothing_and_the_others_still_hear()
    {
        var w = Scene.NewWorld();
        var broken = Ball(w, "Broken", Vec3.Zero, -1, trigger: true);
        var brokenLog = broken.Add<ContactLog>();
        var zone = Ball(w, "Zone", Vec3.Zero, 1, trigger: true);
        var log = zone.Add<ContactLog>();
        Scene.Box(w, "Visitor", Vec3.Zero, new Vec3(0.5f, 0.5f, 0.5f), kinematic: true);
        w.Step(2);
        Assert.Empty(brokenLog.Lines);
        Assert.Equal(new[] { "enter Visitor", "stay-in Visitor" }, log.Lines);
        // Two steps ran, yet the broken radius is logged once, with the object's name.
        Assert.Single(w.LogCapture!.Messages, m => m.Contains("'Broken'") && m.Contains("radius -1"));
    }

    [Fact]
    public void A_trigger_hears_everything_it_overlaps_but_the_colliders_of_its_own_body()
    {
        var w = Scene.NewWorld();
        Ball(w, "Pebble", new Vec3(0, 1, -2), 0.2f, trigger: false);
        // A guard: a solid body of a few parts with a sight trigger around it.
        var guard = Scene.Box(w, "Guard", new Vec3(0, 1, 0), Vec3.One, kinematic: true);
        // The parts have colliders but no body of their own, so they count as the guard's; all
        // three lie well inside the sight sphere and would be reported if they did not.
        foreach (var (name, at) in new[] { ("Head", new Vec3(0, 0.8f, 0)), ("Shield", new Vec3(0.8f, 0, 0)), ("Pack", new Vec3(0, 0, -0.8f)) })
        {
            var part = w.CreateObject(name, guard);
            part.LocalPosition = at;
            part.Add<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        }
        var sight = new SceneObject("Sight");
        sight.SetParent(guard, keepWorldPlacement: false);
        var sphere = sight.Add<SphereCollider>();
        sphere.radius = 3;
        sphere.isTrigger = true;
        // The log sits on the guard, not on the child with the trigger, so it also shows that the
        // body's object hears for its child colliders.
        var log = guard.Add<ContactLog>();
        Ball(w, "Rock", new Vec3(2, 1, 0), 0.3f, trigger: false);
        Scene.Box(w, "Crate", new Vec3(-2, 1, 0), new Vec3(0.5f, 0.5f, 0.5f));
        Ball(w, "Puddle", new Vec3(0, 1, 2), 0.5f, trigger: true);
        // Its surface is 9.5 from the guard, outside the sight radius of 3.
        Ball(w, "Far", new Vec3(10, 1, 0), 0.5f, trigger: false);

        w.Step();
        // The lines are sorted because the order of reports within a step is not what is tested.
        // Puddle is a trigger itself and is still heard.
        Assert.Equal(new[] { "enter Crate", "enter Pebble", "enter Puddle", "enter Rock" }, log.Lines.Order());
        Assert.Equal(4, w.Physics().TriggerPairCount);
    }
}
