using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>Collider shapes as rays and contacts find them: sizes, centres, scales and the capsule's axis.</summary>
public class ColliderShapeTests
{
    private static readonly Vec3 Spot = new(2, 1, -1);

    /// <summary>Distance from a point 10 units out along a world axis to the first surface toward Spot.</summary>
    private static float DistanceFrom(Doorbound.Engine.World w, Vec3 axis)
    {
        Assert.True(w.Physics().Raycast(Spot + axis * 10, -axis, out var hit), $"no hit from {axis}");
        return hit.Distance;
    }

    public static TheoryData<Vec3, Vec3, Vec3, float> BoxCases => new()
    {
        // size (1, 0.5, 2); scale, centre, axis of the ray, distance to the face: 10 - the scaled half size.
        { new Vec3(2, 1, 3), Vec3.Zero, Vec3.Right, 10 - 1f },
        { new Vec3(2, 1, 3), Vec3.Zero, Vec3.Up, 10 - 0.25f },
        { new Vec3(2, 1, 3), Vec3.Zero, Vec3.Forward, 10 - 3f },
        { new Vec3(2, 1, 3), Vec3.Zero, Vec3.Back, 10 - 3f },
        // The centre is in the object's own frame, so it is scaled too: 0.5 along x becomes 1.
        { new Vec3(2, 1, 3), new Vec3(0.5f, 0, 0), Vec3.Right, 10 - 2f },
        { new Vec3(2, 1, 3), new Vec3(0.5f, 0, 0), Vec3.Left, 10 - 0f },
        // A mirrored object: the size stays positive, the centre is mirrored.
        { new Vec3(-2, 1, 1), new Vec3(0.5f, 0, 0), Vec3.Left, 10 - 2f },
        { new Vec3(-2, 1, 1), new Vec3(0.5f, 0, 0), Vec3.Right, 10 - 0f },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_on_a_scaled_object_has_the_scaled_size(Vec3 scale, Vec3 center, Vec3 axis, float expected)
    {
        var w = Scene.NewWorld();
        var o = w.CreateObject("Crate");
        o.Position = Spot;
        o.LocalScale = scale;
        var box = o.Add<BoxCollider>();
        box.size = new Vec3(1, 0.5f, 2);
        box.center = center;
        Assert.Equal(expected, DistanceFrom(w, axis), 4);
    }

    [Fact]
    public void A_box_under_a_scaled_parent_takes_the_scale_of_the_whole_chain()
    {
        var w = Scene.NewWorld();
        var parent = w.CreateObject("Rig");
        parent.LocalScale = new Vec3(2, 2, 2);
        var o = w.CreateObject("Plank", parent);
        o.LocalScale = new Vec3(1, 3, 1);
        o.Position = Spot;
        o.Add<BoxCollider>(); // a unit box: 2 x 6 x 2 in the world
        Assert.Equal(10 - 1f, DistanceFrom(w, Vec3.Right), 4);
        Assert.Equal(10 - 3f, DistanceFrom(w, Vec3.Up), 4);
    }

    [Theory]
    [InlineData("box", 1, 0, 1)]        // one edge gone
    [InlineData("sphere", 1e-6, 1e-6, 1e-6)]
    [InlineData("capsule", 0, 1, 0)]    // its width gone (flattened along its axis it is a sphere, and fine)
    public void A_collider_scaled_to_nothing_while_playing_is_one_error_and_comes_back_when_scaled_up(string kind, float x, float y, float z)
    {
        var w = Scene.NewWorld();
        var o = w.CreateObject("Plank");
        o.Position = Spot;
        Collider c = kind switch { "box" => o.Add<BoxCollider>(), "sphere" => o.Add<SphereCollider>(), _ => o.Add<CapsuleCollider>() };
        w.Step();

        o.LocalScale = new Vec3(x, y, z);
        w.Step(3);

        var errors = w.LogCapture!.Lines.Where(l => l.Level == Doorbound.Engine.Logging.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.StartsWith($"physics: {c.GetType().Name} of 'Plank' is ", Assert.Single(errors));
        Assert.EndsWith("a collider must be at least 0.0001 across; the collider is ignored", errors[0]);
        Assert.False(w.Physics().Raycast(Spot + Vec3.Right * 10, Vec3.Left, out _));
        o.LocalScale = Vec3.One;
        w.Step();
        Assert.Equal(10 - 0.5f, DistanceFrom(w, Vec3.Right), 4);
    }

    public static TheoryData<Vec3, Vec3, float> SphereCases => new()
    {
        // radius 0.5; scale, axis of the ray, distance: 10 minus the scaled radius, the widest axis setting it.
        { new Vec3(2, 2, 2), Vec3.Up, 10 - 1f },
        { new Vec3(3, 1, 1), Vec3.Up, 10 - 1.5f },
        { new Vec3(1, 1, 4), Vec3.Right, 10 - 2f },
        { new Vec3(0.5f, 0.5f, 0.5f), Vec3.Forward, 10 - 0.25f },
        { new Vec3(-2, 1, 1), Vec3.Left, 10 - 1f }, // mirrored: still a sphere of the scaled radius
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void A_sphere_on_a_scaled_object_takes_its_widest_scale(Vec3 scale, Vec3 axis, float expected)
    {
        var w = Scene.NewWorld();
        var o = w.CreateObject("Ball");
        o.Position = Spot;
        o.LocalScale = scale;
        o.Add<SphereCollider>().radius = 0.5f;
        Assert.Equal(expected, DistanceFrom(w, axis), 4);
    }

    public static TheoryData<int, Vec3, float, Vec3, float> CapsuleCases => new()
    {
        // radius 0.5; direction, scale, height, axis of the ray, distance: 10 minus the reach along the ray.
        { 1, Vec3.One, 3, Vec3.Up, 10 - 1.5f },         // along y: the cap's top at half the height
        { 1, Vec3.One, 3, Vec3.Right, 10 - 0.5f },      // the shaft's side at the radius
        { 1, Vec3.One, 3, Vec3.Down, 10 - 1.5f },
        { 0, Vec3.One, 3, Vec3.Right, 10 - 1.5f },      // along x
        { 0, Vec3.One, 3, Vec3.Up, 10 - 0.5f },
        { 2, Vec3.One, 3, Vec3.Back, 10 - 1.5f },       // along z
        { 2, Vec3.One, 3, Vec3.Right, 10 - 0.5f },
        { 1, new Vec3(1, 2, 1), 3, Vec3.Up, 10 - 3f },  // scaled along its axis: twice as long
        { 1, new Vec3(1, 2, 1), 3, Vec3.Right, 10 - 0.5f },
        { 1, new Vec3(3, 1, 1), 3, Vec3.Forward, 10 - 1.5f }, // scaled across: the widest axis sets the radius
        { 1, Vec3.One, 0.4f, Vec3.Up, 10 - 0.5f },      // shorter than its two caps: a sphere of the radius
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void A_capsule_reaches_as_far_as_its_axis_height_radius_and_scale_say(int direction, Vec3 scale, float height, Vec3 axis, float expected)
    {
        var w = Scene.NewWorld();
        var o = w.CreateObject("Pill");
        o.Position = Spot;
        o.LocalScale = scale;
        var capsule = o.Add<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = height;
        capsule.direction = direction;
        Assert.Equal(expected, DistanceFrom(w, axis), 4);
    }

    [Fact]
    public void A_capsule_is_rounded_at_its_caps()
    {
        // Radius 0.5, height 3, upright: the caps' centres are 1 above and below the middle. A ray across,
        // 0.2 above the upper cap's centre, meets the cap at sqrt(0.5^2 - 0.2^2) from the axis.
        var w = Scene.NewWorld();
        var o = w.CreateObject("Pill");
        o.Position = Spot;
        var capsule = o.Add<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3;
        var origin = Spot + new Vec3(10, 1.2f, 0);
        Assert.True(w.Physics().Raycast(origin, Vec3.Left, out var hit));
        Assert.Equal(10 - MathF.Sqrt(0.25f - 0.04f), hit.Distance, 3);
        // The normal points away from the cap's centre, through the hit point.
        var normal = new Vec3(MathF.Sqrt(0.21f), 0.2f, 0) / 0.5f;
        Assert.True(Scene.SquaredDifference(normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Theory]
    [InlineData(1, 0.9f)] // standing: its centre half its height up
    [InlineData(0, 0.3f)] // lying along x: its centre one radius up
    public void A_capsule_dropped_on_the_floor_lands_flat_and_rests_on_it(int direction, float restingHeight)
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var ch = new SceneObject("Character");
        ch.Position = new Vec3(4, restingHeight + 0.5f, -2);
        var capsule = ch.Add<CapsuleCollider>();
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        capsule.direction = direction;
        var body = ch.Add<PhysicsBody>();
        body.freezeRotationX = body.freezeRotationY = body.freezeRotationZ = true;
        w.Spawn(ch);
        var log = ch.Add<ContactLog>();

        Assert.True(w.StepUntil(() => log.Begins > 0, 100));
        Assert.Equal("begin Floor", log.Lines[0]);
        Assert.True(Scene.SquaredDifference(Vec3.Up, log.FirstBeginNormal) < 1e-10f, $"normal {log.FirstBeginNormal}");
        w.Step(50);
        Assert.Equal(0, log.Ends);
        Assert.InRange(ch.Position.Y, restingHeight - 0.03f, restingHeight + 0.001f);
        Assert.Equal(4f, ch.Position.X, 3);
        Assert.Equal(-2f, ch.Position.Z, 3);
    }
}
