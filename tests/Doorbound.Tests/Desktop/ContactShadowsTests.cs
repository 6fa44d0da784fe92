using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>Contact shadows land on the tops just below their casters, fade with height, and nowhere else.</summary>
public class ContactShadowsTests
{
    // The stage's sun: down, to the left and away from the viewer.
    private static readonly Vec3 Sun = new Vec3(-0.32f, -0.77f, 0.56f).Normalized;

    private static MeshRenderer Box(World w, string name, Vec3 position, Vec3 scale, float alpha = 1f)
    {
        var o = w.CreateObject(name);
        o.Position = position;
        o.LocalScale = scale;
        var r = o.Add<MeshRenderer>();
        var m = new Material("lit") { Color = new Rgba(0.8f, 0.5f, 0.2f, alpha) };
        r.sharedMaterials = [m];
        return r;
    }

    // A floor whose top is y = 0, 18 wide and 4 deep around the origin.
    private static World WithFloor()
    {
        var w = new World();
        Box(w, "Floor", new Vec3(0, -1, 0), new Vec3(18, 2, 4));
        return w;
    }

    public static TheoryData<float, bool> Heights => new()
    {
        { -0.03f, true }, // settled a little into the floor
        { 0f, true },
        { 1f, true },
        { 1.8f, true },
        { 2.4f, false }, // within the reach, but too faint to be seen
        { 2.6f, false }, // beyond the reach: a piece held high casts nothing on the floor
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_caster_darkens_the_floor_below_it_less_the_higher_it_is(float gap, bool patch)
    {
        var w = WithFloor();
        Box(w, "Piece", new Vec3(2, gap + 0.5f, 0), Vec3.One);
        var shadows = new ContactShadows();
        shadows.Update(w, Sun);

        var onFloor = shadows.Patches.Where(p => MathF.Abs(p.Y) < 0.01f).ToList();
        Assert.Equal(patch ? 1 : 0, onFloor.Count);
        if (!patch) return;
        var s = onFloor[0];
        float h = MathF.Max(0, gap);
        float expected = shadows.Strength * (1 - h / shadows.Reach) * (1 - h / shadows.Reach);
        Assert.Equal(expected, s.Darkness, 3);
        // Slid along the light's ground track as it rises: left and away from the viewer.
        Assert.Equal(1.5f + Sun.X / -Sun.Y * h, s.X0, 3);
        Assert.Equal(-0.5f + Sun.Z / -Sun.Y * h, s.Z0, 3);
        Assert.Equal(1f, s.X1 - s.X0, 3);
    }

    [Fact]
    public void A_caster_on_a_piece_shades_the_piece_top_first_and_the_floor_fainter_cut_to_each_top()
    {
        var w = WithFloor();
        Box(w, "Ledge", new Vec3(0, 0.5f, 0), new Vec3(2, 1, 4));
        // Standing on the ledge's top (y = 1) and hanging over its right end.
        Box(w, "Crate", new Vec3(1.2f, 1.5f, 0), Vec3.One);
        var shadows = new ContactShadows();
        shadows.Update(w, Sun);

        var crate = shadows.Patches.Where(p => MathF.Abs(p.X1 - p.X0 - 1) < 0.01f).ToList();
        var onLedge = Assert.Single(crate, p => MathF.Abs(p.Y - 1) < 0.01f);
        var onFloor = Assert.Single(crate, p => MathF.Abs(p.Y) < 0.01f);
        Assert.Equal(shadows.Strength, onLedge.Darkness, 3);
        Assert.True(onFloor.Darkness < onLedge.Darkness);
        Assert.Equal((-1f, -2f, 1f, 2f), onLedge.Top);
        // The ledge itself stands on the floor and shades it at contact.
        Assert.Contains(shadows.Patches, p => MathF.Abs(p.Y) < 0.01f && MathF.Abs(p.X0 + 1) < 0.01f && p.Darkness == shadows.Strength);
    }

    [Fact]
    public void What_takes_no_shadow_casts_none_or_would_be_hidden_gets_no_patch()
    {
        var w = new World();
        var wall = Box(w, "Backdrop", new Vec3(0, -1, 0), new Vec3(18, 2, 4));
        wall.receiveShadows = false;
        Box(w, "Glass", new Vec3(0, 0.5f, 0), Vec3.One, alpha: 0.5f);
        Box(w, "Trim", new Vec3(3, 0.5f, 0), Vec3.One).castShadows = false;
        var tilted = Box(w, "Slope", new Vec3(-4, -1, 0), new Vec3(3, 2, 4));
        tilted.Owner.Rotation = Quat.Euler(0, 0, 20);
        Box(w, "Crate", new Vec3(-4, 1.2f, 0), Vec3.One);

        // A block standing on a narrower one below it covers all its patch would darken there.
        Box(w, "Base", new Vec3(8, -1, 0), new Vec3(1, 2, 1));
        Box(w, "Slab", new Vec3(8, 0.5f, 0), new Vec3(3, 1, 3));
        var shadows = new ContactShadows();
        shadows.Update(w, Sun);

        // The crate's only possible tops are the wall that takes none and a slope that is not level.
        Assert.Empty(shadows.Patches);
    }

    [Fact]
    public void In_the_first_level_the_character_and_the_wall_stand_in_their_shadows_on_the_floor_and_the_back_wall_takes_none()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find() });
        world.Scenes.LoadNow(world.Scenes.BuildOrder.ToList().FindIndex(d => d.Name == "level1"));
        world.Step();
        var sun = world.FindFirst<DirectionalLight>()!;
        var shadows = new ContactShadows();
        shadows.Update(world, sun.Direction);

        var backdrop = world.FindAll<MeshRenderer>().Single(r => r.Owner.Name == "Backdrop");
        var (lo, _) = ContactShadows.WorldBox(backdrop.mesh, backdrop.Owner.LocalToWorld);
        Assert.DoesNotContain(shadows.Patches, p => p.Top.Z0 >= lo.Z - 0.01f);
        foreach (var name in new[] { "Character", "Wall" })
        {
            var x = world.FindAll<MeshRenderer>().First(r => IsUnder(r.Owner, name)).Owner.Position.X;
            Assert.Contains(shadows.Patches, p => MathF.Abs(p.Y) < 0.01f && p.Darkness >= shadows.Strength * 0.9f && p.X0 - 0.6f <= x && x <= p.X1 + 0.6f);
        }
        // Found afresh every drawn frame: without allocating.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) shadows.Update(world, sun.Direction);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static bool IsUnder(Doorbound.Engine.Objects.SceneObject o, string name)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Name == name) return true;
        return false;
    }
}
