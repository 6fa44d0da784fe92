/*
 * Checks ray queries against a small world: which layers a ray sees, what a hit carries, and how
 * length, triggers, child colliders and bad input change the answer. Most tests build the same row
 * of three walls through `Walls`, shoot along +x from the origin and compare names and distances.
 * No test steps the world, so the queries have to answer from the objects as they were placed. Two
 * tests add a body of their own, to see which object a hit names.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

public class RayTests
{
    /// <summary>Three walls along +x at x = 2 (layer 0), 4 (layer 8, trigger) and 6 (layer 10).</summary>
    private static Doorbound.Engine.World Walls(bool raysHitTriggers = true)
    {
        var w = Scene.NewWorld();
        w.Physics().Settings.RaysHitTriggers = raysHitTriggers;
        Wall(w, "Near", 2, 0, false);
        Wall(w, "Portal", 4, 8, true);
        Wall(w, "Far", 6, 10, false);
        return w;
    }

    /// <summary>
    /// The box is 0.2 thick and centred on x, so a ray from the origin meets its near face 0.1
    /// earlier: the wall at 2 is hit at 1.9. Being 4 high and wide, it covers the x axis until a
    /// test moves it away.
    /// </summary>
    private static SceneObject Wall(Doorbound.Engine.World w, string name, float x, int layer, bool trigger)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Position = new Vec3(x, 0, 0);
        var c = o.Add<BoxCollider>();
        c.size = new Vec3(0.2f, 4, 4);
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// A set bit lets its layer through. -258 is the complement of 257 (1 + 256), so bits 0 and 8
    /// are clear and only the wall on layer 10 is left; bit 5 matches no wall.
    /// </summary>
    [Theory]
    [InlineData(-1, "Near")]
    [InlineData(-2, "Portal")]       // everything but layer 0
    [InlineData(-258, "Far")]        // everything but layers 0 and 8
    [InlineData(256, "Portal")]      // layer 8 only
    [InlineData(1 << 10, "Far")]
    [InlineData(1 << 5, null)]
    public void Mask_selects_the_layers_a_ray_sees(int mask, string? expected)
    {
        var w = Walls();
        bool hit = w.Physics().Raycast(Vec3.Zero, Vec3.Right, out var h, float.PositiveInfinity, mask);
        // A miss becomes null, so the same comparison covers the row that expects no wall.
        Assert.Equal(expected, hit ? h.Object.Name : null);
    }

    [Fact]
    public void First_hit_gives_point_normal_and_distance()
    {
        var w = Walls();
        // The direction is 3 long on purpose: the distance must still come out as 1.9 world units,
        // not as a multiple of that length.
        Assert.True(w.Physics().Raycast(new Ray(Vec3.Zero, new Vec3(3, 0, 0)), out var h));
        Assert.Equal("Near", h.Collider.Owner.Name);
        Assert.Null(h.Body);
        Assert.Equal(1.9f, h.Distance, 4);
        Assert.Equal(1.9f, h.Point.X, 4);
        Assert.True(Scene.SquaredDifference(h.Normal, Vec3.Left) < 1e-8f, $"normal {h.Normal}");
    }

    [Fact]
    public void Maximum_length_stops_the_ray()
    {
        var w = Walls();
        // The near face lies at 1.9, between the two lengths tried.
        Assert.False(w.Physics().Raycast(Vec3.Zero, Vec3.Right, out _, 1.5f));
        Assert.True(w.Physics().Raycast(Vec3.Zero, Vec3.Right, out _, 2f));
    }

    [Theory]
    [InlineData(true, "Near,Portal,Far")]
    [InlineData(false, "Near,Far")]
    public void All_hits_come_nearest_first_and_triggers_follow_the_setting(bool raysHitTriggers, string expected)
    {
        var w = Walls(raysHitTriggers);
        var hits = w.Physics().RaycastAll(Vec3.Zero, Vec3.Right);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Object.Name)));
        Assert.True(hits[0].Distance < hits[^1].Distance);
        // Starting at x = 3 leaves Near behind the ray, so the first wall ahead is Portal, or Far
        // when triggers are skipped.
        bool first = w.Physics().Raycast(new Vec3(3, 0, 0), Vec3.Right, out var h);
        Assert.Equal(raysHitTriggers ? "Portal" : "Far", first ? h.Object.Name : null);
    }

    [Fact]
    public void Ray_never_reports_the_collider_around_its_origin()
    {
        var w = Walls();
        // The character spans x from -1.25 to -0.75, so a ray from its position starts inside its
        // own collider.
        var ch = Scene.Box(w, "Character", new Vec3(-1, 0, 0), new Vec3(0.5f, 1.8f, 0.5f), kinematic: true);
        Assert.True(w.Physics().Raycast(ch.Position, Vec3.Right, out var h));
        Assert.Equal("Near", h.Object.Name);
        var all = w.Physics().RaycastAll(ch.Position, Vec3.Right);
        Assert.DoesNotContain(all, x => x.Object == ch);
        Assert.Equal(3, all.Count);
    }

    [Fact]
    public void Hit_on_a_child_collider_reports_the_body_object()
    {
        var w = Scene.NewWorld();
        var enemy = new SceneObject("Enemy");
        enemy.Position = new Vec3(5, 0, 0);
        var body = enemy.Add<PhysicsBody>();
        body.isKinematic = true;
        var limb = new SceneObject("Arm");
        // The arm takes its place relative to the enemy and so sits at x = 5 too; the hit at 4.5
        // is the surface of its sphere, half a unit nearer.
        limb.SetParent(enemy, keepWorldPlacement: false);
        limb.Add<SphereCollider>();
        w.Spawn(enemy);
        Assert.True(w.Physics().Raycast(Vec3.Zero, Vec3.Right, out var h));
        // The hit names the object that holds the body, while the collider still leads to the limb
        // that was struck.
        Assert.Same(enemy, h.Object);
        Assert.Same(body, h.Body);
        Assert.Same(limb, h.Collider.Owner);
        Assert.Equal(4.5f, h.Distance, 4);
    }

    [Fact]
    public void A_placement_from_code_is_seen_by_the_next_ray_at_once()
    {
        var w = Walls();
        var near = w.FindObject("/Near")!;
        // No step runs between the write and the ray. The wall's near face is now at 1 - 0.1 =
        // 0.9.
        near.Position = new Vec3(1, 0, 0);
        Assert.True(w.Physics().Raycast(Vec3.Zero, Vec3.Right, out var h));
        Assert.Equal(0.9f, h.Distance, 4);
        // At y = 50 the wall reaches down only to 48, so the ray passes below it and Portal comes
        // first.
        near.Position = new Vec3(0, 50, 0);
        Assert.True(w.Physics().Raycast(Vec3.Zero, Vec3.Right, out h, float.PositiveInfinity, -1));
        Assert.Equal("Portal", h.Object.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, -1, "direction")]
    [InlineData(1f, 0f, 0f, 0, "layer mask 0")]
    [InlineData(float.NaN, 0f, 0f, -1, "direction")]
    public void Bad_ray_input_logs_an_error_and_finds_nothing(float dx, float dy, float dz, int mask, string says)
    {
        var w = Walls();
        Assert.False(w.Physics().Raycast(Vec3.Zero, new Vec3(dx, dy, dz), out _, 10, mask));
        Assert.Empty(w.Physics().RaycastAll(Vec3.Zero, new Vec3(dx, dy, dz), 10, mask));
        // The log is read after both queries, so this shows that the reason was logged, not which
        // of the two logged it.
        Assert.Contains(w.LogCapture!.Messages, m => m.Contains("Raycast") && m.Contains(says));
    }
}
