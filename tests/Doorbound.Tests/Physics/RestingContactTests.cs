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
            Normal = Points > 0 ? c.Contacts[0].Normal : Vec3.Zero;
        }
    }

    [Fact]
    public void A_sleeping_box_keeps_getting_its_stays_with_points_and_ends_the_contact_when_lifted()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var box = Scene.Box(w, "Box", new Vec3(0, 0.6f, 0), Vec3.One);
        var log = box.Add<ContactLog>();
        var normal = box.Add<StayNormal>();
        var body = box.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the box never fell asleep");

        int stays = log.Stays;
        w.Step(40);
        Assert.True(body.IsSleeping);
        Assert.Equal(stays + 40, log.Stays);
        Assert.Equal(0, log.Ends);
        Assert.Equal(1, w.Physics().ContactPairCount);
        Assert.InRange(normal.Points, 1, 4);
        Assert.True(Scene.SquaredDifference(normal.Normal, Vec3.Up) < 1e-6f, $"normal {normal.Normal}");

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

        var floorLog = floor.Add<ContactLog>();
        w.Step(10);
        Assert.True(body.IsSleeping);
        Assert.Equal(10, floorLog.Stays);
        Assert.Equal(0, floorLog.Begins);
        Assert.Equal("stay Box", floorLog.Lines[^1]);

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
            w.Step();
            Assert.False(body.IsSleeping);
        }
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
        var top = Scene.Box(w, "Top", new Vec3(0, 1.5f, 0), new Vec3(0.6f, 0.6f, 0.6f));
        var log = top.Add<ContactLog>();
        var crateBody = crate.Get<PhysicsBody>()!;
        var topBody = top.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => crateBody.IsSleeping && topBody.IsSleeping, 900), "the pile never fell asleep");
        Assert.Equal(new[] { "begin Crate" }, log.Lines.FindAll(l => !l.StartsWith("stay")));

        crateBody.Velocity = new Vec3(8, 0, 0);
        Assert.True(w.StepUntil(() => log.Ends > 0, 200), "the top box never lost the crate");
        Assert.Equal("end Crate", log.Lines.Find(l => l.StartsWith("end")));
        Assert.True(w.StepUntil(() => log.Lines.Contains("begin Floor"), 200), "the top box never reached the floor");
    }
}
