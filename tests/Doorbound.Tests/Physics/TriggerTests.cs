/*
 * Checks the life of a trigger overlap: an enter in the first step, a stay in each step after it,
 * and an exit when the shapes part or the pair stops counting. `Zone` gives most tests a world
 * with a listening trigger box; they add a visitor, step, and compare the lines heard. The later
 * tests change what the pair depends on while it exists: the visitor's place, the collider's
 * enabled state, its trigger flag and the layers. Exact step counts matter, since stays are
 * counted per step.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone fills x and z from -1 to 1 and y from 0 to 2. It has no body, and its log is added
    /// before any step, so the first enter is heard.
    /// </summary>
    private static (Doorbound.Engine.World w, SceneObject zone, ContactLog zoneLog) Zone()
    {
        var w = Scene.NewWorld();
        var zone = w.CreateObject("Zone");
        zone.Position = new Vec3(0, 1, 0);
        var box = zone.Add<BoxCollider>();
        box.size = new Vec3(2, 2, 2);
        box.isTrigger = true;
        return (w, zone, zone.Add<ContactLog>());
    }

    public static TheoryData<string> Kinds => new() { "dynamic", "kinematic", "static" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Trigger_reports_enter_stay_exit_to_both_sides(string kind)
    {
        var (w, zone, zoneLog) = Zone();
        SceneObject other;
        if (kind == "static")
        {
            // The static visitor is a collider without a body, so the zone and the visitor both
            // lack one and must still be paired.
            other = w.CreateObject("Visitor");
            other.Position = new Vec3(0, 1, 0);
            other.Add<SphereCollider>().radius = 0.3f;
        }
        else
        {
            other = Scene.Box(w, "Visitor", new Vec3(0, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), kinematic: true);
            if (kind == "dynamic")
            {
                var body = other.Get<PhysicsBody>()!;
                // The dynamic visitor starts as the kinematic box and is switched over. Without
                // gravity it stays in the zone for all eleven steps.
                body.IsKinematic = false;
                body.UseGravity = false;
            }
        }
        var otherLog = other.Add<ContactLog>();
        w.Step();
        Assert.Equal(new[] { "enter Visitor" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Zone" }, otherLog.Lines);
        w.Step(10);
        // The step that reported the enter gave no stay, so ten more steps give exactly ten.
        Assert.Equal(10, zoneLog.TriggerStays);
        Assert.Equal(10, otherLog.TriggerStays);
        other.Position = new Vec3(10, 1, 0);
        w.Step();
        Assert.Equal("exit Visitor", zoneLog.Lines[^1]);
        Assert.Equal("exit Zone", otherLog.Lines[^1]);
        // A trigger gives no collision contact, whatever kind of visitor is inside.
        Assert.Equal(0, zoneLog.Begins);
    }

    [Fact]
    public void Sleeping_body_inside_a_trigger_keeps_staying()
    {
        var (w, zone, zoneLog) = Zone();
        Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        Assert.True(w.StepUntil(() => crate.Get<PhysicsBody>()!.IsSleeping, 600), "the crate never fell asleep");
        // The zone hears stays while the crate settles too, so only those after it fell asleep are
        // counted.
        int stays = zoneLog.TriggerStays;
        w.Step(5);
        Assert.Equal(stays + 5, zoneLog.TriggerStays);
        Assert.Equal(0, zoneLog.TriggerEnds);
    }

    [Theory]
    [InlineData("written")]
    [InlineData("kinematic move")]
    [InlineData("asleep, then pushed")]
    public void A_visitor_that_waited_just_outside_the_zone_is_found_inside_once_it_moves_in(string how)
    {
        // Its bounding box meets the zone's at a corner while the shapes stay apart, step after step; only the move
        // brings them together.
        var (w, zone, zoneLog) = Zone();
        SceneObject visitor;
        PhysicsBody? body = null;
        Vec3 inside;
        if (how == "asleep, then pushed")
        {
            // A crate turned 45 degrees on the floor beside the zone's corner: its box reaches in, its edge does not.
            Scene.Floor(w);
            // Turned by 45 degrees, the crate's bounding box reaches 0.35 from its centre, to x =
            // 0.95 and so past the zone's side at 1. The face towards the corner is only 0.25 out,
            // while the corner is 0.42 away.
            visitor = Scene.Box(w, "Visitor", new Vec3(1.3f, 0.25f, 1.3f), new Vec3(0.5f, 0.5f, 0.5f));
            visitor.Rotation = Quat.Euler(0, 45, 0);
            body = visitor.Get<PhysicsBody>()!;
            Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the crate never fell asleep");
            inside = new Vec3(0.6f, 0.25f, 0.6f);
        }
        else
        {
            visitor = w.CreateObject("Visitor");
            // The zone's corner (1, 2, 1) is 0.25 away on each axis, 0.43 in all, beyond the
            // radius of 0.3, though the sphere's bounding box reaches 0.95. At the inside point
            // the distance drops to 0.17.
            visitor.Position = new Vec3(1.25f, 2.25f, 1.25f);
            visitor.Add<SphereCollider>().radius = 0.3f;
            if (how == "kinematic move")
            {
                body = visitor.Add<PhysicsBody>();
                body.isKinematic = true;
            }
            w.Step(10);
            inside = new Vec3(1.1f, 2.1f, 1.1f);
        }
        // Without this check, an enter heard during the wait could pass for the one the move
        // should cause.
        Assert.Empty(zoneLog.Lines);

        switch (how)
        {
            case "written": visitor.Position = inside; break;
            case "kinematic move": body!.MovePosition(inside); break;
            // The way in is about 0.7 on x and on z, so the force is about 210 on each. It only
            // sets the crate sliding, hence 20 steps where the other moves need one.
            default: body!.AddForce((inside - visitor.Position) * 300f); break;
        }
        w.Step(how == "asleep, then pushed" ? 20 : 1);

        // Stays are dropped because the pushed crate may be inside for several of its 20 steps.
        Assert.Equal(["enter Visitor"], zoneLog.Lines.Where(l => !l.StartsWith("stay")));
    }

    [Fact]
    public void Turning_the_trigger_collider_off_and_on_reports_enter_again()
    {
        var (w, zone, zoneLog) = Zone();
        var visitor = Scene.Box(w, "Visitor", new Vec3(0, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), kinematic: true);
        var visitorLog = visitor.Add<ContactLog>();
        w.Step(3);
        var trigger = zone.Get<BoxCollider>()!;
        // The visitor hears its exit although it never moved; the collider going off is enough to
        // end the overlap.
        trigger.ComponentEnabled = false;
        w.Step(2);
        Assert.Equal(1, visitorLog.TriggerEnds);
        trigger.ComponentEnabled = true;
        w.Step();
        Assert.Equal(2, visitorLog.TriggerBegins);
        Assert.Equal("enter Zone", visitorLog.Lines[^1]);
    }

    [Fact]
    public void Off_and_on_within_one_frame_still_reports_exit_and_enter()
    {
        var (w, zone, zoneLog) = Zone();
        var visitor = Scene.Box(w, "Visitor", new Vec3(0, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), kinematic: true);
        var visitorLog = visitor.Add<ContactLog>();
        w.Step(3);
        var trigger = zone.Get<BoxCollider>()!;
        // No step runs between off and on, so comparing the state from step to step would show no
        // change. The exit and the enter must still come, in that order, in the next step.
        trigger.ComponentEnabled = false;
        trigger.ComponentEnabled = true;
        w.Step();
        Assert.Equal(new[] { "enter Zone", "stay-in Zone", "stay-in Zone", "exit Zone", "enter Zone" }, visitorLog.Lines);
    }

    [Fact]
    public void Making_a_resting_collider_a_trigger_ends_the_contact_and_lets_it_fall_through()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        var log = crate.Add<ContactLog>();
        w.Step(100);
        Assert.Equal(1, log.Begins);
        Assert.True(crate.Position.Y > 0.4f);
        crate.Get<BoxCollider>()!.IsTrigger = true;
        // The end is there before another step runs: the setter itself ends the contact.
        Assert.Equal(1, log.Ends);
        Assert.Equal("end Floor", log.Lines[^1]);
        w.Step(60);
        Assert.True(crate.Position.Y < -2, $"crate at {crate.Position}");
        // The crate passes the floor without a second begin; it hears the floor as a trigger
        // overlap instead.
        Assert.Equal(1, log.Begins);
        Assert.Equal("enter Floor", log.Lines.Find(l => l.StartsWith("enter")));
    }

    [Fact]
    public void Layers_that_ignore_each_other_get_no_trigger_or_contact()
    {
        var (w, zone, zoneLog) = Zone();
        w.Physics().Settings.IgnoreLayerCollision(3, 4);
        zone.Layer = 3;
        // The visitor is made first and given its layer afterwards, which is in time because no
        // step has run yet.
        var visitor = Scene.Box(w, "Visitor", new Vec3(0, 1, 0), new Vec3(0.5f, 0.5f, 0.5f), kinematic: true);
        visitor.Layer = 4;
        w.Step(3);
        Assert.Empty(zoneLog.Lines);
        // Layer 5 is not in the ignored pair, so the overlap that was there all along is reported
        // in the next step.
        visitor.Layer = 5;
        w.Step();
        Assert.Equal(new[] { "enter Visitor" }, zoneLog.Lines);
    }
}
