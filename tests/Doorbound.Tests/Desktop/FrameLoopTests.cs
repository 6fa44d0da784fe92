using Doorbound.Desktop;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Game.Pieces;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Desktop;

/// <summary>The window's frame loop on a slow window's clock: ticks by real time, stalls cut once, pauses owed nothing, drags alike at every rate.</summary>
public sealed class FrameLoopTests
{
    private static readonly int[] Rates = { 240, 144, 60, 45, 30, 20, 15, 10 };

    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    public void The_ticks_keep_to_real_time_and_a_stall_is_caught_up_to_the_bound_once(int fps)
    {
        var world = new World();
        var window = new SlowWindow(fps);
        var loop = new FrameLoop(world, window, null, maxFps: fps);
        double start = window.Now;
        for (int i = 0; i < fps * 2; i++) loop.Frame();
        // Two seconds of frames: 120 ticks, give or take the frame under way.
        Assert.InRange(loop.Ticks, 120 - 60 / fps, 121);

        window.StallNext = 2;
        long before = loop.Ticks;
        loop.Frame();
        loop.Frame();
        // The frame after the stall catches up a quarter of a second (15 ticks, with its own frame's), not two.
        Assert.InRange(loop.Ticks - before, 15, 16 + 2 * 60 / fps);
        Assert.Single(world.LogCapture!.Messages, m => m.StartsWith("The window stalled: 2."));
        before = loop.Ticks;
        for (int i = 0; i < fps; i++) loop.Frame();
        Assert.InRange(loop.Ticks - before, 60 - 60 / fps, 61);
        Assert.Single(world.LogCapture!.Messages, m => m.StartsWith("The window stalled"));
        _ = start;
    }

    [Fact]
    public void Paused_frames_are_drawn_without_ticks_and_the_pause_is_not_owed_afterwards()
    {
        var world = new World();
        var window = new SlowWindow(30);
        var loop = new FrameLoop(world, window, null, maxFps: 30);
        loop.Frame();
        window.Paused = true;
        long ticks = loop.Ticks, frames = loop.Frames;
        for (int i = 0; i < 90; i++) loop.Frame();
        Assert.Equal(ticks, loop.Ticks);
        Assert.Equal(frames + 90, loop.Frames);
        Assert.Equal(ticks, world.Clock.Frame);
        window.Paused = false;
        loop.Frame();
        // Three seconds paused; the first frame after runs what one frame at 30 fps is owed, not three seconds.
        Assert.InRange(loop.Ticks - ticks, 1, 3);
    }

    [Fact]
    public void The_loop_ends_after_the_ticks_asked_for_and_draws_that_tick_last()
    {
        var world = new World();
        var loop = new FrameLoop(world, new SlowWindow(10), null, tickLimit: 25, maxFps: 10);
        int frames = 0;
        while (loop.Frame()) frames++;
        Assert.Equal(25, world.Clock.Frame);
        Assert.Equal(25, loop.Ticks);
        Assert.Equal(frames + 1, loop.Frames);
        Assert.False(loop.Frame());
    }

    /// <summary>
    /// A hand presses the game's wall piece, holds it a moment, drags it over half a second to past the right edge
    /// of the screen and lets go. The piece stops where the pointer crossed into the margin, as the pointer stood at
    /// the ticks' moments: the same place at every draw rate, though a slow window sees the hand only between drawings.
    /// </summary>
    [Fact]
    public void A_piece_dragged_toward_the_screen_edge_stops_at_the_same_place_at_every_rate()
    {
        var ends = new Dictionary<int, float>();
        foreach (int fps in Rates)
        {
            using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/wall_piece.json", new Vec3(1, 2, 0.5f));
            var world = s.World;
            var piece = world.FindFirst<MoveAxis>()!.Owner;
            var p = world.MainCamera!.WorldToScreenPoint(piece.Position);
            var from = new Vec2(p.X, p.Y);
            var to = new Vec2(world.Screen.Width + 50, p.Y);
            var sampler = new PointerSampler();
            world.Pointer.Source = sampler;
            const double T0 = 100;
            (bool, Vec2) Hand(double now)
            {
                double t = now - T0;
                bool down = t >= 0.2 && t < 1.2;
                double along = Math.Clamp((t - 0.3) / 0.5, 0, 1);
                return (down, Vec2.Lerp(from, to, (float)along));
            }
            var loop = new FrameLoop(world, new SlowWindow(fps, sampler, Hand, T0), sampler, maxFps: fps);
            while (loop.Ticks < 96) loop.Frame();
            ends[fps] = piece.Position.X;
            // The margin held it: the piece is well short of where the pointer went, and moved on from x = 1.
            var last = world.MainCamera.ScreenToWorldPoint(new Vec3(to.X, to.Y, -world.MainCamera.Owner.Position.Z));
            Assert.InRange(piece.Position.X, 3f, last.X - 1);
        }
        foreach (var (fps, x) in ends)
            Assert.True(MathF.Abs(x - ends[60]) < 0.01f, $"at {fps} fps the piece stopped at x = {x}, at 60 fps at x = {ends[60]}");
    }
}
