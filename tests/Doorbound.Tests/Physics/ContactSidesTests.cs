using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>A pair of colliders is one pair whichever side finds it, and each side gets the contact points that face it.</summary>
public class ContactSidesTests
{
    [Fact]
    public void Two_overlapping_triggers_make_one_pair_that_each_side_hears_once()
    {
        var w = Scene.NewWorld();
        SceneObject Zone(string name, Vec3 at)
        {
            var o = w.CreateObject(name);
            o.Position = at;
            var box = o.Add<BoxCollider>();
            box.size = new Vec3(2, 2, 2);
            box.isTrigger = true;
            return o;
        }
        var north = Zone("North", new Vec3(0, 1, 0));
        var south = Zone("South", new Vec3(0.5f, 1, 0));
        var northLog = north.Add<ContactLog>();
        var southLog = south.Add<ContactLog>();

        w.Step(4);
        Assert.Equal(1, w.Physics().TriggerPairCount);
        Assert.Equal(new[] { "enter South", "stay-in South", "stay-in South", "stay-in South" }, northLog.Lines);
        Assert.Equal(new[] { "enter North", "stay-in North", "stay-in North", "stay-in North" }, southLog.Lines);

        south.Position = new Vec3(5, 1, 0);
        w.Step();
        Assert.Equal(0, w.Physics().TriggerPairCount);
        Assert.Equal(1, northLog.TriggerEnds);
        Assert.Equal(1, southLog.TriggerEnds);
    }

    /// <summary>Keeps the normals of the last stay it heard.</summary>
    private sealed class StayNormals : Component
    {
        public readonly List<Vec3> Normals = new();
        public int Stays;
        protected internal override void OnCollisionStay(Collision c)
        {
            Stays++;
            Normals.Clear();
            foreach (var p in c.Contacts) Normals.Add(p.Normal);
        }
    }

    [Theory]
    [InlineData(true)]  // the floor's collider made first
    [InlineData(false)] // the crate's
    public void Each_side_keeps_the_normals_that_point_at_it_when_a_touching_collider_is_rebuilt(bool floorFirst)
    {
        var w = Scene.NewWorld();
        SceneObject floor = null!, crate = null!;
        if (floorFirst) floor = Scene.Floor(w);
        crate = Scene.Box(w, "Crate", new Vec3(1, 0.5f, -1), Vec3.One);
        if (!floorFirst) floor = Scene.Floor(w);
        w.Step(30);
        var onCrate = crate.Add<StayNormals>();
        var onFloor = floor.Add<StayNormals>();

        // A resize builds the shape anew while the two still touch: the pair goes on, the simulation's own
        // record of it starts again and may list the two the other way round.
        var resized = crate.Get<BoxCollider>()!;
        for (int i = 0; i < 6; i++)
        {
            resized.size *= 1.001f;
            w.Step();
            foreach (var (log, toward) in new[] { (onCrate, Vec3.Up), (onFloor, Vec3.Down) })
            {
                Assert.NotEmpty(log.Normals);
                foreach (var n in log.Normals) Assert.True(Vec3.Distance(toward, n) < 1e-3f, $"step {i}: normal {n}, expected {toward}");
            }
        }
        Assert.Equal(1, w.Physics().ContactPairCount);
        Assert.Equal(onCrate.Stays, onFloor.Stays);
    }
}
