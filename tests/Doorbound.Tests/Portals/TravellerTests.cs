/*
 * Drives a PortalTraveller by hand, calling its methods directly and reading back its velocity,
 * spin, copy and materials. Every test builds its own PortalWorld and steps it once before calling
 * the traveller, with settings and slice pivots put in place ahead of that step. Teleport gets two
 * bare objects from Frame as its pair. The threshold tests follow one state: the first entry fills
 * graphicsClone and both material lists, an exit hides the copy, and a later entry shows the same
 * one.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Portals;

/// <summary>What a traveller does when the portals call it: the exit motion, the copy, the material values.</summary>
public sealed class TravellerTests
{
    /// <summary>
    /// The turn is in Euler degrees: (0, 90, 0) takes +Z to +X, which the expected directions in
    /// the tests rely on.
    /// </summary>
    private static SceneObject Frame(PortalWorld w, string name, Vec3 at, Vec3 turn)
    {
        var o = w.World.CreateObject(name);
        o.Position = at;
        o.Rotation = Quat.Euler(turn);
        return o;
    }

    /// <summary>
    /// Measures the length of the difference, since turning by quaternions leaves rounding errors
    /// that an exact comparison would fail on.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True((expected - actual).Length < 1e-4f, $"expected {expected}, got {actual}");

    // Expected directions worked by hand: v' = R_to · R_from⁻¹ · v, normalised, times the exit speed.
    public static TheoryData<string, Vec3, Vec3, Vec3, float, Vec3> Exits => new()
    {
        { "opposite walls", new Vec3(0, 90, 0), new Vec3(0, -90, 0), new Vec3(7, 0, 0), 1f, new Vec3(-1, 0, 0) },
        { "floor up, ceiling down", new Vec3(-90, 0, 0), new Vec3(90, 0, 0), new Vec3(0, -7, 0), 1f, new Vec3(0, 1, 0) },
        { "both facing down", new Vec3(90, 0, 0), new Vec3(90, 0, 0), new Vec3(0, -7, 0), 1f, new Vec3(0, -1, 0) },
        { "a quarter turn", new Vec3(0, 90, 0), Vec3.Zero, new Vec3(7, 0, 0), 1f, new Vec3(0, 0, 1) },
        { "oblique, faster exit", Vec3.Zero, Vec3.Zero, new Vec3(3, 4, 0), 2.5f, new Vec3(1.5f, 2f, 0) },
        { "at rest", new Vec3(0, 90, 0), new Vec3(0, -90, 0), Vec3.Zero, 1f, Vec3.Zero },
    };

    /// <summary>
    /// In "opposite walls", undoing the 90° yaw takes (7, 0, 0) to (0, 0, 7), and the -90° yaw
    /// takes that to (-7, 0, 0), which at speed 1 is (-1, 0, 0). The oblique case has length 5, so
    /// (0.6, 0.8, 0) times 2.5 gives (1.5, 2, 0). The case at rest has no direction to normalise
    /// and must stay zero, not become NaN.
    /// </summary>
    [Theory]
    [MemberData(nameof(Exits))]
    public void The_exit_velocity_keeps_the_carried_direction_at_exactly_the_exit_speed(string pair, Vec3 from, Vec3 to, Vec3 v, float exitSpeed, Vec3 expected)
    {
        var w = new PortalWorld();
        var t = w.Traveller(new Vec3(0, 0, 0));
        GameSet(t, "_portalExitAcceleration", exitSpeed);
        w.World.Step();
        // Set after the step, so that no frame plays before Teleport and the velocity read back is
        // its work alone.
        t.rigidbody!.Velocity = v;
        t.Teleport(Frame(w, "From", Vec3.Zero, from), Frame(w, "To", new Vec3(5, 5, 0), to), new Vec3(5, 5, 0), Quat.Identity);
        Assert.True((expected - t.rigidbody.Velocity).Length < 1e-4f, $"{pair}: expected {expected}, got {t.rigidbody.Velocity}");
        Near(new Vec3(5, 5, 0), t.Owner.Position);
    }

    /// <summary>
    /// The two yaws add up to a half turn about Y, so X and Z change sign and Y stays. The lengths,
    /// 3 and √5, must survive, unlike that of the velocity.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 0f, 0f, -3f)]
    [InlineData(1f, 2f, 0f, -1f, 2f, 0f)]
    public void Spin_is_carried_through_the_pair_without_being_rescaled(float x, float y, float z, float ex, float ey, float ez)
    {
        var w = new PortalWorld();
        var t = w.Traveller(Vec3.Zero);
        w.World.Step();
        t.rigidbody!.AngularVelocity = new Vec3(x, y, z);
        t.Teleport(Frame(w, "From", Vec3.Zero, new Vec3(0, 90, 0)), Frame(w, "To", Vec3.Zero, new Vec3(0, -90, 0)), Vec3.Zero, Quat.Identity);
        Near(new Vec3(ex, ey, ez), t.rigidbody.AngularVelocity);
    }

    [Fact]
    public void The_copy_is_made_once_and_afterwards_only_shown_and_hidden()
    {
        var w = new PortalWorld();
        var t = w.Traveller(Vec3.Zero);
        w.World.Step();
        Assert.Null(t.graphicsClone);
        t.EnterPortalThreshold();
        var copy = t.graphicsClone!;
        var materials = t.cloneMaterials!;
        Assert.Equal(1, w.Copies(t));
        Assert.Same(t.graphicsObject!.Parent, copy.Parent);
        t.EnterPortalThreshold(); // again, without an exit in between
        t.ExitPortalThreshold();
        Assert.False(copy.ActiveSelf);
        t.EnterPortalThreshold();
        Assert.True(copy.ActiveSelf);
        Assert.Same(copy, t.graphicsClone);
        Assert.Same(materials, t.cloneMaterials);
        Assert.Equal(1, w.Copies(t));
        t.DestroyClone();
        // Gives a destruction put off to the end of the frame time to happen, so the copy being
        // alive afterwards shows that DestroyClone only hides it.
        w.World.Step();
        Assert.True(copy.IsAlive());
        Assert.False(copy.ActiveSelf);
    }

    [Fact]
    public void The_materials_are_the_renderers_own_instances_in_hierarchy_order_and_the_copy_has_its_own()
    {
        var w = new PortalWorld();
        var t = w.Traveller(Vec3.Zero);
        w.World.Step();
        t.EnterPortalThreshold();
        Assert.Equal(new[] { "Skin (instance)", "Cloth (instance)", "Hat (instance)" }, t.originalMaterials!.Select(m => m.Name));
        Assert.Equal(new[] { "Skin (instance)", "Cloth (instance)", "Hat (instance)" }, t.cloneMaterials!.Select(m => m.Name));
        // Both lists hold the same names, so only this check shows that they share no material;
        // otherwise a cut set on the copy would show on the traveller too.
        Assert.Empty(t.cloneMaterials!.Intersect(t.originalMaterials!));
        t.SetSliceOffsetDst(4f, clone: true);
        Assert.All(t.cloneMaterials!, m => Assert.Equal(4f, m.GetFloat("edge")));
        Assert.All(t.originalMaterials!, m => Assert.Equal(0f, m.GetFloat("edge")));
    }

    [Fact]
    public void An_exit_without_any_entry_only_raises_OnExit()
    {
        var w = new PortalWorld();
        var t = w.Traveller(Vec3.Zero);
        var events = new TravellerEvents(t);
        w.World.Step();
        t.ExitPortalThreshold();
        Assert.Equal((0, 1), (events.Enters, events.Exits));
        Assert.Null(t.graphicsClone);
        Assert.Null(t.originalMaterials);
        Assert.Equal(0, w.Copies(t));
    }

    [Fact]
    public void Destroying_the_traveller_takes_its_copy_along()
    {
        var w = new PortalWorld();
        var t = w.Traveller(Vec3.Zero);
        w.World.Step();
        t.EnterPortalThreshold();
        var copy = t.graphicsClone!;
        // Without a parent the copy can't go down with the traveller's hierarchy, so the traveller
        // itself has to destroy it.
        copy.SetParent(null); // even a copy that sits elsewhere in the scene
        t.Destroy();
        w.World.Step();
        Assert.False(copy.IsAlive());
    }

    /// <summary>
    /// Reaches a setting by its field name; Single throws if the field is renamed, so the test
    /// can't quietly run on the default value.
    /// </summary>
    private static void GameSet(PortalTraveller t, string field, object value) =>
        Settings.Of(typeof(PortalTraveller)).Single(f => f.Name == field).SetValue(t, value);

    [Fact]
    public void The_copy_measures_its_cut_from_its_own_pivot_not_from_the_traveller()
    {
        var w = new PortalWorld();
        var t = w.Traveller(new Vec3(1, 2, 0));
        // Has to come before the entry that makes the copy: the copy's renderers must then point
        // at the copy, not at this object.
        foreach (var r in t.graphicsObject!.GetAllInDescendants<MeshRenderer>()) r.slicePivot = t.graphicsObject;
        w.World.Step();
        t.EnterPortalThreshold();
        var copy = t.graphicsClone!;
        copy.Position = new Vec3(7, -3, 0);
        var copies = copy.GetAllInDescendants<MeshRenderer>();
        // Assert.All passes on an empty list, so the count makes sure that there are renderers to
        // check.
        Assert.Equal(2, copies.Count);
        Assert.All(copies, r => Assert.Equal(new Vec3(7, -3, 0), r.SlicePivotPosition));
        Assert.All(t.graphicsObject.GetAllInDescendants<MeshRenderer>(), r => Assert.Equal(new Vec3(1, 2, 0), r.SlicePivotPosition));
    }
}
