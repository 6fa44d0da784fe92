/*
 * Drops and places boxes in small worlds and checks which collision callbacks arrive, how often,
 * in what order and with what contact geometry. Each test builds its scene through Scene, adds a
 * ContactLog or the private PointLog to the objects of interest, steps the world and reads what
 * the log collected. A log hears nothing from before it was added, so where it is added between
 * the steps decides what it holds. StepUntil is used where the wait depends on a fall, and a fixed
 * Step count where the number of callbacks itself is checked.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Character_dropped_on_floor_gets_begin_with_upward_normal_stays_and_ends_when_lifted()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        // The box is 1.8 high and centred at 1.5, so its bottom starts at 0.6 and it must fall
        // before it touches: the begin comes from a landing, not from an overlap at the start.
        var ch = Scene.Box(w, "Character", new Vec3(0, 1.5f, 0), new Vec3(0.5f, 1.8f, 0.5f));
        var log = ch.Add<ContactLog>();

        w.StepUntil("the first contact", () => log.Begins > 0, 100);
        Assert.Equal(1, log.Begins);
        // A squared difference below 1e-10 lets the normal stray by at most 1e-5 from straight up,
        // the direction from the floor towards the receiver.
        Assert.True(Scene.SquaredDifference(log.FirstBeginNormal, Vec3.Up) < 1e-10f, $"normal {log.FirstBeginNormal}");
        Assert.Equal("begin Floor", log.Lines[^1]);

        int staysBefore = log.Stays;
        // Fifty steps must add exactly fifty stays, so a step that skips the pair or reports it
        // twice fails the next line.
        w.Step(50);
        Assert.Equal(staysBefore + 50, log.Stays);
        Assert.Equal(0, log.Ends);
        // Half the height is 0.9, so that is the ideal resting centre. The range allows 0.05 of
        // sinking and 0.01 of hovering.
        Assert.InRange(ch.Position.Y, 0.85f, 0.91f);

        // The move puts the bottom at 4.1. Three steps are 0.06 s, too short to fall back, so the
        // single end comes from the lift and no second landing mixes in.
        ch.Position = new Vec3(0, 5, 0);
        w.Step(3);
        Assert.Equal(1, log.Ends);
        Assert.Equal("end Floor", log.Lines.Find(l => l.StartsWith("end")));
    }

    [Fact]
    public void A_contact_that_comes_back_after_its_pair_went_to_another_is_reported_for_its_own_pair()
    {
        // The first crate leaves the floor, its pair goes back to the pool and is taken by the second crate's
        // landing; then the first lands again, on the very same shapes as before.
        // Both crates are there from the start (no collider comes or goes meanwhile): the second lands in between.
        var w = Scene.NewWorld();
        Scene.Floor(w);
        // The centre at 0.5 puts the bottom face right on the floor, so this crate is in contact
        // within the first five steps and has a pair to give up.
        var first = Scene.Box(w, "First", new Vec3(0, 0.5f, 0), Vec3.One);
        var firstLog = first.Add<ContactLog>();
        var second = Scene.Box(w, "Second", new Vec3(4, 4, 0), Vec3.One);
        var secondLog = second.Add<ContactLog>();
        w.Step(5);
        // From 7 the first crate has further to fall than the second, which started at 4 and is
        // already on its way. That guarantees the order the test needs: first leaves, second
        // lands, first returns.
        first.Position = new Vec3(0, 7, 0);
        w.StepUntil("the second crate's landing", () => secondLog.Begins == 1, 200);
        // The end must already have come by the time the second crate lands, since the pair has to
        // be free before another landing can take it.
        Assert.Equal(1, firstLog.Ends);
        w.StepUntil("the first crate's return", () => firstLog.Begins == 2, 200);
        w.Step(10);

        // Stays are filtered out because their number depends on how long the falls take; what
        // remains is the exact order of beginnings and ends. A return reported to the wrong pair
        // would lose a line here or add one to the second crate's log.
        Assert.Equal(["begin Floor", "end Floor", "begin Floor"], firstLog.Lines.Where(l => !l.StartsWith("stay")));
        Assert.Equal(["begin Floor"], secondLog.Lines.Where(l => !l.StartsWith("stay")));
    }

    [Fact]
    public void Floor_gets_the_mirrored_normal_and_the_character_as_hit_object()
    {
        var w = Scene.NewWorld();
        var floor = Scene.Floor(w);
        // The log sits on the floor this time, so the names and normals it records are those of
        // the other side of the pair.
        var floorLog = floor.Add<ContactLog>();
        Scene.Box(w, "Character", new Vec3(0, 1, 0), new Vec3(0.5f, 1.8f, 0.5f));
        w.StepUntil("the first contact with the floor", () => floorLog.Begins > 0, 100);
        Assert.Equal("begin Character", floorLog.Lines[0]);
        Assert.True(Scene.SquaredDifference(floorLog.FirstBeginNormal, Vec3.Down) < 1e-10f, $"normal {floorLog.FirstBeginNormal}");
    }

    [Fact]
    public void Destroying_an_object_in_contact_gives_the_other_side_its_end()
    {
        var w = Scene.NewWorld();
        var floor = Scene.Floor(w);
        var floorLog = floor.Add<ContactLog>();
        // The bottom starts 0.1 above the floor, so the begin follows a short fall and the five
        // further steps leave a settled contact to break.
        var box = Scene.Box(w, "Crate", new Vec3(0, 0.6f, 0), Vec3.One);
        w.StepUntil("the first contact with the floor", () => floorLog.Begins > 0, 100);
        w.Step(5);
        // The box is gone before the next step, so it cannot move out of contact by itself; that
        // one step must still deliver the end, with the destroyed object's name readable in it.
        box.Destroy();
        w.Step();
        Assert.Equal(1, floorLog.Ends);
        Assert.Equal("end Crate", floorLog.Lines[^1]);
        // After the end the count of stays must stand still, which shows that the pair was dropped
        // and not merely reported as ended.
        int stays = floorLog.Stays;
        w.Step(5);
        Assert.Equal(stays, floorLog.Stays);
    }

    [Fact]
    public void Callback_that_destroys_and_disables_during_dispatch_keeps_the_step_and_other_callbacks_going()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        // Both boxes start at the same height, so they reach the floor in the same step and the
        // two begins fall into one dispatch.
        var a = Scene.Box(w, "A", new Vec3(-2, 0.6f, 0), Vec3.One);
        var b = Scene.Box(w, "B", new Vec3(2, 0.6f, 0), Vec3.One);
        var logA = a.Add<ContactLog>();
        var logB = b.Add<ContactLog>();
        // Whoever begins first destroys the other box and disables its own collider.
        logA.OnBegin = _ => { b.Destroy(); a.Get<BoxCollider>()!.ComponentEnabled = false; };
        logB.OnBegin = _ => { a.Destroy(); b.Get<BoxCollider>()!.ComponentEnabled = false; };
        w.Step(20);
        // Each box must count its own begin, including the one that the other's handler has
        // destroyed by then: callbacks already due in a step are still delivered.
        Assert.Equal(1, logA.Begins);
        Assert.Equal(1, logB.Begins);
        Assert.DoesNotContain(w.LogCapture!.Messages, m => m.Contains("Exception"));
    }

    [Fact]
    public void Contacts_reach_components_on_the_body_object_and_on_a_child_collider_object()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        // The body is on the root, which has no collider, and the only collider is on the child. A
        // contact therefore has to be passed to two objects, and both logs must hear it.
        var root = new Doorbound.Engine.Objects.SceneObject("Crate");
        root.Position = new Vec3(0, 2, 0);
        root.Add<PhysicsBody>();
        var child = new Doorbound.Engine.Objects.SceneObject("Shell");
        child.SetParent(root, keepWorldPlacement: false);
        child.LocalPosition = new Vec3(0, -1, 0);
        child.Add<BoxCollider>();
        // The pair is spawned once it is complete. The child's centre is at 2 - 1 = 1 by then, so
        // its unit cube starts 0.5 above the floor.
        w.Spawn(root);
        var rootLog = root.Add<ContactLog>();
        var childLog = child.Add<ContactLog>();
        w.StepUntil("the root's first contact", () => rootLog.Begins > 0, 100);
        Assert.Equal(1, childLog.Begins);
        // The child rests on its half height, about 0.5, while the root floats one unit higher.
        // This shows that the offset between body and collider is kept as the body falls.
        Assert.True(child.Position.Y is > 0.45f and < 0.55f, $"child at {child.Position}, root at {root.Position}");
        Assert.Same(root.Get<PhysicsBody>(), child.Get<BoxCollider>()!.Body);
    }

    [Theory]
    [InlineData(0)] // the floor's collider made before both crates
    [InlineData(1)] // between them
    [InlineData(2)] // after both
    public void One_collider_touching_two_others_gives_two_pairs_whatever_their_order(int floorMadeAs)
    {
        var w = Scene.NewWorld();
        // Colliders are numbered as they are made: the floor's number is the lowest, the middle or the highest.
        var make = new List<System.Action>
        {
            () => Scene.Box(w, "Left", new Vec3(-2, 0.6f, 0), Vec3.One),
            () => Scene.Box(w, "Right", new Vec3(2, 0.6f, 0), Vec3.One),
        };
        // Index 0 gives Floor, Left, Right; 1 gives Left, Floor, Right; 2 gives Left, Right,
        // Floor.
        make.Insert(floorMadeAs, () => Scene.Floor(w));
        foreach (var m in make) m();
        // The objects are looked up by path because the list of actions discards what Box and
        // Floor return. The logs go on before the first step, so no begin is missed.
        var floorLog = w.FindObject("/Floor")!.Add<ContactLog>();
        var left = w.FindObject("/Left")!.Add<ContactLog>();
        var right = w.FindObject("/Right")!.Add<ContactLog>();

        w.Step(30);

        // Both crates land from the same height, and the order of their begins is not part of the
        // promise, so the lines are sorted before they are compared.
        Assert.Equal(new[] { "begin Left", "begin Right" }, floorLog.Lines.Where(l => l.StartsWith("begin")).Order());
        Assert.Equal(2, w.Physics().ContactPairCount);
        Assert.Equal(new[] { "begin Floor" }, left.Lines.Where(l => l.StartsWith("begin")));
        Assert.Equal(new[] { "begin Floor" }, right.Lines.Where(l => l.StartsWith("begin")));
        Assert.Equal(left.Stays + right.Stays, floorLog.Stays); // one stay per pair and step
    }

    [Fact]
    public void Contact_points_lie_midway_between_the_touching_faces_with_their_gap_as_separation()
    {
        // A crate of 1 x 1 x 2 resting flat on the floor (top face y = 0), away from the origin.
        var w = Scene.NewWorld();
        var floor = Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(3, 0.6f, -1), new Vec3(1, 1, 2));
        w.Step(100);
        // Both logs are added only after the crate has had 100 steps to settle, and then hear one
        // step, so both sides describe the same moment as the crate's position read below.
        var onCrate = crate.Add<PointLog>();
        var onFloor = floor.Add<PointLog>();
        w.Step();

        float bottom = crate.Position.Y - 0.5f; // the crate's bottom face, a little below the floor's top
        Assert.InRange(bottom, -0.03f, 0.001f);
        // The bottom was worked out as centre minus half height, which holds only while the crate
        // lies flat.
        Assert.True(Quat.Angle(Quat.Identity, crate.Rotation) < 0.1f);
        foreach (var (log, normal) in new[] { (onCrate, Vec3.Up), (onFloor, Vec3.Down) })
        {
            Assert.InRange(log.Points.Count, 1, 4);
            foreach (var p in log.Points)
            {
                // With the bottom at -0.01, for example, the point is expected at -0.005 and the
                // separation at -0.01, each compared to three decimals.
                Assert.Equal(bottom / 2, p.Point.Y, 3);   // halfway between the floor's top and the crate's bottom
                Assert.Equal(bottom, p.Separation, 3);    // the gap: below 0 while they overlap
                // The footprint is 3 ± 0.5 along x and -1 ± 1 along z, with a thousandth to spare
                // at each edge.
                Assert.InRange(p.Point.X, 2.5f - 1e-3f, 3.5f + 1e-3f);
                Assert.InRange(p.Point.Z, -2f - 1e-3f, 0f + 1e-3f);
                Assert.True(Scene.SquaredDifference(normal, p.Normal) < 1e-10f, $"normal {p.Normal}");
            }
        }
        // The points span the crate's footprint: its corners are where it rests.
        Assert.Equal(2.5f, onCrate.Points.Min(p => p.Point.X), 2);
        Assert.Equal(3.5f, onCrate.Points.Max(p => p.Point.X), 2);
        Assert.Equal(-2f, onCrate.Points.Min(p => p.Point.Z), 2);
        Assert.Equal(0f, onCrate.Points.Max(p => p.Point.Z), 2);
    }

    /// <summary>Keeps the contact points of the latest stay callback.</summary>
    private sealed class PointLog : Component
    {
        public readonly List<ContactPoint> Points = new();

        protected internal override void OnCollisionStay(Collision c)
        {
            // Replacing the points at each stay is enough because each object here touches just
            // one other; with two pairs the later callback would wipe out the earlier one's
            // points.
            Points.Clear();
            Points.AddRange(c.Contacts);
        }
    }
}
