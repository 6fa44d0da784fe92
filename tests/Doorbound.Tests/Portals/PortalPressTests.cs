/*
 * Drives portal pairs through scripted pointer presses in a stepped world and checks the on/off
 * state, the screen colours and the log after chosen frames. A test builds its pair in a fresh
 * PortalWorld, sets the pointer source where it needs one, then steps. Frame numbers given to the
 * pointer count from the world's first step, so the Step calls before an assertion decide whether
 * a press or release has already happened. Stop blocks and travellers are added to show what
 * overrides a press or outlasts a switch.
 */
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;
using Doorbound.Game.Pressing;

namespace Doorbound.Tests.Portals;

/// <summary>
/// Pressing a portal switches its pair off until the release. Camera at (0, 0, -10), orthographic size 5 on
/// 1280 x 720; the press ray starts on the near plane (z = -9.7) and reaches 10 units. Portal A stands at
/// (0, 1, z) facing +x, its volume 2 units across in z.
/// </summary>
public sealed class PortalPressTests
{
    /// <summary>
    /// Half the view's width in world units, about 8.89: the orthographic size 5 is the
    /// half-height, times the aspect ratio. It has to agree with the camera and screen size set in
    /// PortalWorld, or presses land beside their target.
    /// </summary>
    private const float HalfWidth = 5f * 1280f / 720f;

    /// <summary>
    /// Maps a world point to screen pixels, with y growing upwards: (0, 1) gives (640, 432). Depth
    /// plays no part because the camera is orthographic.
    /// </summary>
    private static (float X, float Y) Pixel(float x, float y) => ((x / HalfWidth + 1) * 640, (y / 5 + 1) * 360);

    private static (PortalWorld W, Portal A, Portal B) Pair(float z = 0)
    {
        var w = new PortalWorld();
        var (a, b) = w.Pair(new Vec3(0, 1, z), new Vec3(0, 90, 0), new Vec3(5, 2, 0), new Vec3(0, -90, 0));
        return (w, a, b);
    }

    /// <summary>
    /// Aims at A's centre for both events; down and up are frame numbers, and stepping up to that
    /// frame includes the event.
    /// </summary>
    private static ScriptedPointer PressA(long down, long up)
    {
        var at = Pixel(0, 1);
        return new ScriptedPointer().PressAt(down, at.X, at.Y).ReleaseAt(up, at.X, at.Y);
    }

    [Fact]
    public void A_press_switches_the_pair_off_blackening_the_pressed_screen_and_the_release_gives_both_screens_its_colour()
    {
        var (w, a, b) = Pair();
        w.World.Pointer.Source = PressA(2, 5);
        w.World.Step(2);
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal(Rgba.Black, PortalWorld.ScreenOf(a));
        Assert.Equal(PortalWorld.ColorB, PortalWorld.ScreenOf(b));
        // One line is written per switch of the pair, whether off or on, so the list counts
        // switches and does not tell their direction.
        Assert.Equal(new[] { "ENABLE" }, w.Lines);
        w.World.Step(3);
        Assert.True(a.Enabled && b.Enabled);
        Assert.Equal(PortalWorld.ColorA, PortalWorld.ScreenOf(a));
        Assert.Equal(PortalWorld.ColorA, PortalWorld.ScreenOf(b));
        Assert.Equal(new[] { "ENABLE", "ENABLE" }, w.Lines);
    }

    [Fact]
    public void A_press_while_a_traveller_passes_does_nothing()
    {
        var (w, a, b) = Pair();
        // The box spans x from -0.4 to -0.2 and A's volume starts at -0.25, so they overlap and
        // the passage has begun before the press on frame 3.
        w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        w.World.Pointer.Source = PressA(3, 5);
        w.World.Step(3);
        Assert.True(a.Teleportating);
        Assert.True(a.Enabled && b.Enabled);
        Assert.Equal(PortalWorld.ColorA, PortalWorld.ScreenOf(a));
        Assert.DoesNotContain("ENABLE", w.Lines);
    }

    [Fact]
    public void A_stop_block_keeps_the_pair_off_through_a_press_and_release_and_its_leaving_switches_it_on()
    {
        var (w, a, b) = Pair();
        var block = w.World.CreateObject("Block");
        block.Position = new Vec3(5, 2, 0);
        block.Add<PhysicsBody>().isKinematic = true;
        block.Add<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        block.Add<StopPortal>();
        w.World.Pointer.Source = PressA(3, 5);
        // Two frames let the block enter B's volume before the press on frame 3.
        w.World.Step(2);
        Assert.True(block.Get<BoxCollider>()!.IsTrigger);
        Assert.True(a.Stoped && b.Stoped);
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal(Rgba.Black, PortalWorld.ScreenOf(b));
        w.World.Step(4); // the press and the release come and go
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal(PortalWorld.ColorA, PortalWorld.ScreenOf(a));
        block.Position = new Vec3(5, 8, 0);
        w.World.Step();
        Assert.False(a.Stoped || b.Stoped);
        Assert.True(a.Enabled && b.Enabled);
        // The colour comes from the portal the block left, so A now shows B's.
        Assert.Equal(PortalWorld.ColorB, PortalWorld.ScreenOf(a));
    }

    [Fact]
    public void A_press_that_misses_empties_the_hit_so_the_next_release_switches_nothing_on()
    {
        var (w, a, b) = Pair();
        var at = Pixel(0, 1);
        var away = Pixel(-6, -4);
        w.World.Pointer.Source = new ScriptedPointer()
            .PressAt(2, at.X, at.Y).ReleaseAt(3, at.X, at.Y)
            .PressAt(5, away.X, away.Y).ReleaseAt(8, away.X, away.Y);
        w.World.Step(3);
        // The release leaves the hit in place; only the missed press on frame 5 clears it.
        Assert.NotNull(a.hit);
        Assert.True(a.Enabled);
        w.World.Step(3);
        Assert.Null(a.hit);
        a.Disable(); // switched off by something else while the pointer is down
        // Frames 7 to 9 take in the release on frame 8, which finds no hit to act on.
        w.World.Step(3);
        Assert.False(a.Enabled || b.Enabled);
    }

    [Theory]
    [InlineData(1.2f, true)]  // front face at z = 0.2: 9.9 from the ray's start
    [InlineData(1.4f, false)] // front face at z = 0.4: 10.1, out of reach
    public void The_press_reaches_ten_units_from_the_camera(float z, bool pressed)
    {
        var (w, a, _) = Pair(z);
        // The late release keeps the pointer down when the held object is checked after frame 2.
        w.World.Pointer.Source = PressA(2, 9);
        w.World.Step(2);
        Assert.Equal(!pressed, a.Enabled);
        // What the window shows as pressable and held follows the same reach.
        Assert.Equal(pressed ? a.Owner : null, w.World.Presses().Held);
        Assert.Equal(pressed ? a.Owner : null, w.World.Presses().Under());
    }

    [Fact]
    public void A_pair_made_off_in_the_scene_starts_dark_at_both_ends_and_a_tap_switches_it_on()
    {
        var w = new PortalWorld();
        var (a, b) = w.Pair(new Vec3(0, 1, 0), new Vec3(0, 90, 0), new Vec3(5, 2, 0), new Vec3(0, -90, 0), enabled: false);
        w.World.Pointer.Source = PressA(3, 4);
        w.World.Step();
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal((Rgba.Black, Rgba.Black), (PortalWorld.ScreenOf(a), PortalWorld.ScreenOf(b)));
        // Starting dark logs once for each portal, unlike a press, which logs once for the pair.
        Assert.Equal(new[] { "ENABLE", "ENABLE" }, w.Lines);
        w.World.Step(3);
        Assert.True(a.Enabled && b.Enabled);
        Assert.Equal((PortalWorld.ColorA, PortalWorld.ColorA), (PortalWorld.ScreenOf(a), PortalWorld.ScreenOf(b)));
    }

    [Fact]
    public void A_pair_that_comes_on_while_a_traveller_is_inside_keeps_tracking_it()
    {
        var (w, a, b) = Pair();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        w.World.Step();
        Assert.Equal(new[] { t }, a.trackedTravellers);
        var block = w.World.CreateObject("Block");
        block.Position = new Vec3(5, 2, 0);
        block.Add<PhysicsBody>().isKinematic = true;
        block.Add<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        block.Add<StopPortal>();
        w.World.Step(2);
        Assert.False(a.Enabled);
        block.Position = new Vec3(5, 8, 0); // its leaving switches the pair on, with both volumes off and on
        w.World.Step(2);
        Assert.True(a.Enabled && b.Enabled);
        Assert.Equal(new[] { t }, a.trackedTravellers);
        Assert.True(a.Teleportating && b.Teleportating);
        Assert.Same(t, b.TravaledObject);
        Assert.True(t.Owner.Get<BoxCollider>()!.IsTrigger);
        // This line is logged when a traveller's exit ends its passage, so its absence shows the
        // switching was not taken for an exit.
        Assert.DoesNotContain("OFF TELEPORTATING", w.Lines);
    }
}
