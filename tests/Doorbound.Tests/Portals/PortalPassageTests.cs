using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Portals;

/// <summary>
/// A traveller through a wall pair: A at (0, 1, 0) facing +x, B at (10, 2, 0) facing -x. A point at offset d
/// from A comes out at B + Ry(-90)·Ry(-90)·d, i.e. with its x and z offsets negated (worked by hand).
/// </summary>
public sealed class PortalPassageTests
{
    private static (PortalWorld W, Portal A, Portal B) WallPair()
    {
        var w = new PortalWorld();
        var (a, b) = w.Pair(new Vec3(0, 1, 0), new Vec3(0, 90, 0), new Vec3(10, 2, 0), new Vec3(0, -90, 0));
        return (w, a, b);
    }

    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f) =>
        Assert.True((expected - actual).Length < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void A_straight_passage_teleports_on_the_first_step_the_side_differs_and_the_exit_at_B_switches_the_pair_off()
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f), new Vec3(0, 90, 0));
        var events = new TravellerEvents(t);
        w.World.Step(); // enters A's volume
        Assert.Same(t, a.TravaledObject);
        Assert.Same(t, b.TravaledObject);
        Assert.True(a.Teleportating && b.Teleportating);
        Assert.Equal(new[] { t }, a.trackedTravellers);
        Assert.True(t.Owner.Get<BoxCollider>()!.IsTrigger);
        Assert.Contains("Trigger Enter", w.Lines);

        PortalWorld.Place(t, -0.1f, 1.3f, 0.2f); // still behind A: the copy is placed beyond B
        w.World.Step();
        Near(new Vec3(10.1f, 2.3f, -0.2f), t.graphicsClone!.Position);
        Near(new Vec3(-0.1f, 1.3f, 0.2f), t.Owner.Position);
        Assert.Equal(1, events.Enters);

        PortalWorld.Place(t, 0.05f, 1.3f, 0.2f); // in front of A now: this step teleports
        t.rigidbody!.Velocity = new Vec3(7, 0, 0);
        w.World.Step();
        // p = (9.95, 2.3, -0.2), then one step at the exit speed along the carried direction -x. The copy was
        // put where the traveller stood, and as a child of the traveller it moved along by the same step.
        Near(new Vec3(9.93f, 2.3f, -0.2f), t.Owner.Position);
        Near(new Vec3(-1, 0, 0), t.rigidbody.Velocity);
        Near(new Vec3(0.03f, 1.3f, 0.2f), t.graphicsClone.Position);
        Assert.Empty(a.trackedTravellers);
        Assert.Equal(new[] { t }, b.trackedTravellers);
        Assert.Equal(2, events.Enters);
        Assert.Equal(2f, t.originalMaterials![0].GetFloat("edge"));

        w.World.Step(30); // moves out of B's volume along -x
        Assert.Equal(1, events.Exits);
        Assert.Empty(b.trackedTravellers);
        Assert.False(a.Enabled || b.Enabled);
        Assert.False(a.Teleportating || b.Teleportating);
        Assert.Null(a.TravaledObject);
        Assert.Null(b.TravaledObject);
        Assert.Equal(PortalWorld.ColorA, PortalWorld.ScreenOf(a));
        Assert.Equal(Rgba.Black, PortalWorld.ScreenOf(b));
        Assert.False(t.Owner.Get<BoxCollider>()!.IsTrigger);
        Assert.False(t.graphicsClone.ActiveSelf);
        Assert.Equal(new[] { "OFF TELEPORTATING", "ENABLE" }, w.Lines.Where(l => l != "Trigger Enter").ToArray());
        Assert.Equal(2, events.Enters);
    }

    [Fact]
    public void A_traveller_that_backs_out_is_not_teleported_and_its_exit_switches_the_pair_off()
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        var events = new TravellerEvents(t);
        w.World.Step();
        PortalWorld.Place(t, -0.1f, 1.3f, 0.2f);
        w.World.Step();
        PortalWorld.Place(t, -0.8f, 1.3f, 0.2f);
        w.World.Step();
        Near(new Vec3(-0.8f, 1.3f, 0.2f), t.Owner.Position);
        Assert.Equal((1, 1), (events.Enters, events.Exits));
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal(Rgba.Black, PortalWorld.ScreenOf(a));
        Assert.Equal(PortalWorld.ColorB, PortalWorld.ScreenOf(b));
        Assert.Contains("OFF TELEPORTATING", w.Lines);
        Assert.False(t.Owner.Get<BoxCollider>()!.IsTrigger);
    }

    // The traveller sits at z = 0, so its offset from A is (x, 0.3, 0) and the side is the sign of x exactly.
    [Theory]
    [InlineData(-0.2f, 0f, true)]     // reaches the plane exactly
    [InlineData(0f, -0.1f, true)]     // from the plane to one side
    [InlineData(0f, 0.1f, true)]      // from the plane to the other
    [InlineData(-0.2f, -0.05f, false)] // stays behind
    [InlineData(0.2f, 0.05f, false)]  // stays in front
    public void The_crossing_is_a_change_of_sign_and_the_plane_itself_counts(float from, float to, bool crossed)
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(from, 1.3f, 0));
        w.World.Step();
        Assert.Equal(new[] { t }, a.trackedTravellers);
        PortalWorld.Place(t, to, 1.3f, 0);
        w.World.Step();
        Assert.Equal(crossed, b.trackedTravellers.Contains(t));
        Near(crossed ? new Vec3(10 - to, 2.3f, 0) : new Vec3(to, 1.3f, 0), t.Owner.Position);
    }

    [Fact]
    public void The_height_offset_lifts_the_exit_but_not_the_copy_before_it()
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f), yOffset: 0.5f);
        w.World.Step();
        PortalWorld.Place(t, -0.1f, 1.3f, 0.2f);
        w.World.Step();
        Near(new Vec3(10.1f, 2.3f, -0.2f), t.graphicsClone!.Position);
        PortalWorld.Place(t, 0.05f, 1.3f, 0.2f);
        w.World.Step();
        Near(new Vec3(9.95f, 2.8f, -0.2f), t.Owner.Position);
    }

    [Fact]
    public void After_an_exit_the_band_is_gone_everywhere_the_traveller_edge_is_zero_and_the_copy_keeps_its_last_height()
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        w.World.Step();
        PortalWorld.Place(t, -0.1f, 1.3f, 0.2f);
        w.World.Step();
        Assert.All(t.originalMaterials!, m => Assert.Equal((-0.03f, 1f), (m.GetFloat("edge_size"), m.GetFloat("edge"))));
        Assert.All(t.cloneMaterials!, m => Assert.Equal((-0.03f, 2f), (m.GetFloat("edge_size"), m.GetFloat("edge"))));
        PortalWorld.Place(t, -0.8f, 1.3f, 0.2f);
        w.World.Step();
        Assert.Equal(3, t.originalMaterials!.Length);
        Assert.All(t.originalMaterials, m =>
        {
            Assert.Equal(0f, m.GetFloat("edge_size"));
            Assert.True(m.Vectors.ContainsKey("edge"), "edge is written as a vector at the exit");
            Assert.Equal(Vec3.Zero, m.GetVector("edge"));
        });
        Assert.All(t.cloneMaterials!, m => Assert.Equal((0f, 2f), (m.GetFloat("edge_size"), m.GetFloat("edge"))));
    }

    [Fact]
    public void A_second_traveller_is_ignored_while_the_first_holds_the_pair_and_accepted_once_it_is_destroyed()
    {
        var (w, a, b) = WallPair();
        var first = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f), name: "First");
        w.World.Step();
        var second = w.Traveller(new Vec3(-0.3f, 0.6f, -0.5f), name: "Second");
        w.World.Step();
        Assert.Equal(new[] { first }, a.trackedTravellers);
        Assert.False(second.Owner.Get<BoxCollider>()!.IsTrigger);

        first.Owner.Destroy();
        w.World.Step(); // the destroy takes effect at the end of this frame
        w.World.Step();
        Assert.Empty(a.trackedTravellers);
        Assert.Null(a.TravaledObject);
        Assert.False(a.Teleportating || b.Teleportating);
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("Exception"));

        // Still inside and never tracked: it is picked up when it enters again.
        PortalWorld.Place(second, -3f, 0.6f, -0.5f);
        w.World.Step();
        PortalWorld.Place(second, -0.3f, 0.6f, -0.5f);
        w.World.Step();
        Assert.Equal(new[] { second }, a.trackedTravellers);
        Assert.Same(second, b.TravaledObject);
    }

    [Fact]
    public void A_traveller_whose_component_is_removed_while_tracked_leaves_no_copy_shown_and_falls_no_more()
    {
        var (w, a, b) = WallPair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        w.World.Step();
        PortalWorld.Place(t, -0.1f, 1.3f, 0.2f);
        w.World.Step();
        Assert.True(t.graphicsClone!.ActiveInHierarchy);
        t.Destroy();
        w.World.Step();
        w.World.Step();
        Assert.Empty(a.trackedTravellers);
        Assert.Null(b.TravaledObject);
        Assert.False(t.graphicsClone.IsAlive() && t.graphicsClone.ActiveInHierarchy, "the copy is still shown");
        Assert.False(t.Owner.Get<BoxCollider>()!.IsTrigger);
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("Exception"));
    }
}
