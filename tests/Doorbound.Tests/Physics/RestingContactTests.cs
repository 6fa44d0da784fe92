/*
 * Checks that contacts survive sleep without a gap: a resting body goes on getting one stay per
 * step, and begins and ends come only when the touch really starts or stops. The tests drop boxes
 * on a floor, step until the bodies sleep, note the counts in a `ContactLog`, then step, wake or
 * move something and compare. The counts are noted after falling asleep because the number of
 * steps needed to settle is not fixed. Later tests disturb the sleepers by a velocity, a neighbour
 * or a lost support, and read the log with its stays left out.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>Contacts of sleeping bodies are kept rather than read again: they must behave as if they were read.</summary>
public class RestingContactTests
{
    /// <summary>Keeps the normal of the last stay it heard.</summary>
    private sealed class StayNormal : Component
    {
        public Vec3 Normal;
        public int Points;
        protected internal override void OnCollisionStay(Collision c)
        {
            Points = c.Contacts.Count;
            // A stay without points gives a zero normal instead of failing on the empty list.
            Normal = Points > 0 ? c.Contacts[0].Normal : Vec3.Zero;
        }
    }

    [Fact]
    public void A_sleeping_box_keeps_getting_its_stays_with_points_and_ends_the_contact_when_lifted()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        // The box is 1 high, so its underside starts at y = 0.1 and it has to land before it can
        // sleep.
        var box = Scene.Box(w, "Box", new Vec3(0, 0.6f, 0), Vec3.One);
        var log = box.Add<ContactLog>();
        var normal = box.Add<StayNormal>();
        var body = box.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the box never fell asleep");

        // Only the stays from here on are counted: 40 steps asleep must add exactly 40.
        int stays = log.Stays;
        w.Step(40);
        Assert.True(body.IsSleeping);
        Assert.Equal(stays + 40, log.Stays);
        Assert.Equal(0, log.Ends);
        Assert.Equal(1, w.Physics().ContactPairCount);
        Assert.InRange(normal.Points, 1, 4);
        // The box hears the normal pointing up, from the floor towards itself.
        Assert.True(Scene.SquaredDifference(normal.Normal, Vec3.Up) < 1e-6f, $"normal {normal.Normal}");

        // Three steps are too short for the box to fall back from y = 5, so the end is not
        // followed by a new begin.
        box.Position = new Vec3(0, 5, 0);
        w.Step(3);
        Assert.Equal(1, log.Ends);
        Assert.Equal("end Floor", log.Lines.Find(l => l.StartsWith("end")));
        Assert.Equal(0, w.Physics().ContactPairCount);
    }

    [Fact]
    public void A_listener_added_beside_a_resting_contact_hears_its_stays_from_the_next_step()
    {
        var w = Scene.NewWorld();
        var floor = Scene.Floor(w);
        var box = Scene.Box(w, "Box", new Vec3(0, 0.6f, 0), Vec3.One);
        var body = box.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the box never fell asleep");
        w.Step(5);

        // The floor starts to listen long after the contact began, so it must hear ten stays in
        // ten steps and no begin.
        var floorLog = floor.Add<ContactLog>();
        w.Step(10);
        Assert.True(body.IsSleeping);
        Assert.Equal(10, floorLog.Stays);
        Assert.Equal(0, floorLog.Begins);
        Assert.Equal("stay Box", floorLog.Lines[^1]);

        // Steps spent disabled are lost, not made up for: the count stays at 10 and then grows by
        // the five steps after enabling, to 15.
        floorLog.ComponentEnabled = false;
        w.Step(5);
        Assert.Equal(10, floorLog.Stays);
        floorLog.ComponentEnabled = true;
        w.Step(5);
        Assert.Equal(15, floorLog.Stays);
    }

    [Fact]
    public void A_box_nudged_awake_keeps_getting_its_stays_each_time_it_falls_asleep_again()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var box = Scene.Box(w, "Box", new Vec3(0, 0.6f, 0), Vec3.One);
        var log = box.Add<ContactLog>();
        var body = box.Get<PhysicsBody>()!;
        for (int round = 0; round < 3; round++)
        {
            Assert.True(w.StepUntil(() => body.IsSleeping, 600), $"round {round}: the box never fell asleep");
            int stays = log.Stays;
            w.Step(20);
            Assert.True(body.IsSleeping);
            Assert.Equal(stays + 20, log.Stays);
            body.Velocity = new Vec3(0.5f, 0, 0); // it slides a little on the floor and settles again
            // One step makes sure the box is awake; otherwise the next round's wait could end at
            // once on the old sleep.
            w.Step();
            Assert.False(body.IsSleeping);
        }
        // Three sleeps and three nudges belong to a single contact, so it began once and has not
        // ended.
        Assert.Equal(1, log.Begins);
        Assert.Equal(0, log.Ends);
    }

    [Fact]
    public void A_listener_that_comes_while_the_box_is_awake_hears_it_once_it_sleeps_though_an_earlier_one_went()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var box = Scene.Box(w, "Box", new Vec3(0, 0.6f, 0), Vec3.One);
        var body = box.Get<PhysicsBody>()!;
        var first = box.Add<ContactLog>();
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the box never fell asleep");
        w.Step(3);

        // The first listener goes while the box sleeps, and the second comes only after a push has
        // woken it. The contact must find the new listener when it comes to rest again, whatever
        // it had noted about the old one.
        first.Destroy();
        w.Step();
        w.CreateObject("Bystander").Add<ContactLog>(); // something else comes to life meanwhile
        w.Step(3);
        body.Velocity = new Vec3(0.5f, 0, 0);
        w.Step();
        var second = box.Add<ContactLog>();
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the box never fell asleep again");
        int stays = second.Stays;
        w.Step(10);
        Assert.Equal(stays + 10, second.Stays);
    }

    [Fact]
    public void A_box_asleep_on_a_crate_that_is_pushed_away_ends_that_contact_and_lands_on_the_floor()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        // The top box is 0.6 high, so its underside starts at 1.2, 0.2 above the crate, and it
        // lands on the crate alone.
        var top = Scene.Box(w, "Top", new Vec3(0, 1.5f, 0), new Vec3(0.6f, 0.6f, 0.6f));
        var log = top.Add<ContactLog>();
        var crateBody = crate.Get<PhysicsBody>()!;
        var topBody = top.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => crateBody.IsSleeping && topBody.IsSleeping, 900), "the pile never fell asleep");
        Assert.Equal(new[] { "begin Crate" }, log.Lines.FindAll(l => !l.StartsWith("stay")));

        crateBody.Velocity = new Vec3(8, 0, 0);
        Assert.True(w.StepUntil(() => log.Ends > 0, 200), "the top box never lost the crate");
        Assert.Equal("end Crate", log.Lines.Find(l => l.StartsWith("end")));
        // The end is waited for first, then the landing, so the top box must have lost the crate
        // before the floor is looked for.
        Assert.True(w.StepUntil(() => log.Lines.Contains("begin Floor"), 200), "the top box never reached the floor");
    }

    // The character's own build: a tall box on a body that never tips, placed a little above the floor as a level
    // places it, so that it lands and falls asleep with its floor contact's four points.
    private static (SceneObject Box, PhysicsBody Body) Standing(World w, string name, float x)
    {
        var o = new SceneObject(name) { Position = new Vec3(x, 1, 0) };
        o.Add<BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        var b = o.Add<PhysicsBody>();
        // With its rotation frozen on three axes, the tall box cannot tip when it is pushed or
        // hit.
        b.freezeRotationX = b.freezeRotationY = b.freezeRotationZ = true;
        w.Spawn(o);
        return (o, b);
    }

    /// <summary>
    /// A body asleep on the floor that wakes, however it is woken, keeps its floor contact: no end and no second
    /// begin, or a character would lose its footing to a wake. Woken from afar, through a row of crates that
    /// touch it; set running by a velocity written every step (a run starts so); a crate slid into it.
    /// </summary>
    [Theory]
    [InlineData("through the crates beside it")]
    [InlineData("set running")]
    [InlineData("slid into")]
    public void A_body_asleep_on_the_floor_keeps_its_floor_contact_when_it_wakes(string how)
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var (box, body) = Standing(w, "Stander", 0);
        var log = box.Add<ContactLog>();
        // The stander reaches x = 0.25 and Near starts at 0.24, so they overlap by 0.01. Far at
        // 1.73 starts at 1.23, again 0.01 inside Near's end at 1.24. Placed at 5 instead, it
        // starts at 4.5 and has 3.26 to slide before it strikes.
        var near = Scene.Box(w, "Near", new Vec3(0.74f, 0.5f, 0), Vec3.One);
        var far = Scene.Box(w, "Far", new Vec3(how == "slid into" ? 5 : 1.73f, 0.5f, 0), Vec3.One);
        var farBody = far.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => body.IsSleeping && farBody.IsSleeping && near.Get<PhysicsBody>()!.IsSleeping, 900), "the row never fell asleep");
        w.Step(100);
        int lines = log.Lines.Count;

        bool woke = false;
        for (int i = 0; i < 40; i++)
        {
            // Running writes the velocity in every step; the other two cases push Far once and
            // leave the rest to the contacts.
            if (how == "set running") body.Velocity = new Vec3(-2, 0, 0);
            else if (i == 0) farBody.Velocity = new Vec3(how == "slid into" ? -6 : -1, 0, 0);
            w.Step();
            // A wake in any of the 40 steps counts, even if the body has fallen asleep again by
            // the end.
            woke |= !body.IsSleeping;
        }
        Assert.True(woke, $"{how}: the body never woke");
        // Only begins and ends with the floor matter here; the crates may touch and leave the body
        // freely.
        var news = log.Lines.Skip(lines).Where(l => l.EndsWith("Floor") && !l.StartsWith("stay")).ToList();
        Assert.True(news.Count == 0, $"{how}: {string.Join(", ", news)}");
    }

    /// <summary>A real lift-off after a sleep is still reported, and so is the landing after it.</summary>
    [Fact]
    public void A_body_thrown_up_off_the_floor_after_its_sleep_ends_the_contact_and_begins_it_again_on_landing()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var (box, body) = Standing(w, "Stander", 0);
        var log = box.Add<ContactLog>();
        Assert.True(w.StepUntil(() => body.IsSleeping, 900), "the body never fell asleep");

        body.Velocity = new Vec3(0, 4, 0);
        Assert.True(w.StepUntil(() => log.Ends > 0, 10), "the lift-off was never reported");
        // The body is 1.8 high and stands at about y = 0.9, so 0.95 shows that it had left the
        // floor when the end came.
        Assert.True(box.Position.Y > 0.95f, $"ended at {box.Position}, still on the floor");
        // The first begin is the landing before the sleep, since the log was added before any
        // step; the second is the one after the throw.
        Assert.True(w.StepUntil(() => log.Begins == 2, 100), "the landing was never reported");
        Assert.Equal(new[] { "begin Floor", "end Floor", "begin Floor" }, log.Lines.FindAll(l => !l.StartsWith("stay")));
    }
}
