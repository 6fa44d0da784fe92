using System.Globalization;
using Doorbound.Desktop;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Desktop;

/// <summary>The mouse as timed samples: each tick reads it as it stood at the tick's moment, and no click is lost.</summary>
public sealed class PointerSamplerTests
{
    private static string Show(PointerReading r) =>
        (r.Pressed ? "P" : "") + (r.Released ? "R" : "") + (r.Held ? "held" : "up") + "@" + r.Position.X.ToString("0.#", CultureInfo.InvariantCulture);

    // What the window told, in time order: "d" and "u" a poll that saw the button down or up, "P" and "R" a press and
    // a release the window system reported; each at a time in ms and an x. Then the readings of ticks at 10, 20, 30 ms...
    [Theory]
    [InlineData("", "up@0 up@0")]
    [InlineData("d5:10", "Pheld@10 held@10")]
    [InlineData("P5:10 R5:10 u5:10", "Pheld@10 Rup@10 up@10")]                 // a bare click inside one poll
    [InlineData("P3:10 u4:10 R6:10 u6:10", "Pheld@10 Rup@10 up@10")]           // a press and a release inside one tick
    [InlineData("P1:1 R2:1 P3:3 R4:3 u5:3", "Pheld@1 Rup@1 Pheld@3 Rup@3 up@3")] // a double click inside one tick: each edge gets its tick
    [InlineData("P5:10 d5:10 R25:30 u25:30", "Pheld@10 held@25 Rup@30 up@30")] // the edges the window reported, not twice over
    [InlineData("u0:0 d10:0 d40:300", "Pheld@0 held@100 held@200 held@300")] // polls far apart (a slow frame): the path runs straight
    [InlineData("d15:10", "up@10 Pheld@10")]                                   // an edge after the tick's moment waits for the next tick
    public void Each_tick_reads_the_pointer_at_its_own_moment(string told, string ticks)
    {
        var sampler = new PointerSampler();
        foreach (var e in told.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = e[1..].Split(':');
            double time = double.Parse(parts[0], CultureInfo.InvariantCulture) / 1000;
            var at = new Vec2(float.Parse(parts[1], CultureInfo.InvariantCulture), 5);
            switch (e[0])
            {
                case 'd': sampler.Sample(time, true, at); break;
                case 'u': sampler.Sample(time, false, at); break;
                case 'P': sampler.Press(time, at); break;
                case 'R': sampler.Release(time, at); break;
            }
        }
        var readings = new List<string>();
        int count = ticks.Split(' ').Length;
        for (int i = 1; i <= count; i++)
        {
            sampler.ReadAt(i * 0.010);
            readings.Add(Show(sampler.Read(i)));
        }
        Assert.Equal(ticks, string.Join(' ', readings));
    }

    [Fact]
    public void A_bare_click_reaches_the_game_as_a_press_and_then_a_release()
    {
        var sampler = new PointerSampler();
        var world = new Doorbound.Engine.World();
        world.Pointer.Source = sampler;
        sampler.Press(0.001, new Vec2(100, 50));
        sampler.Release(0.001, new Vec2(100, 50));
        sampler.ReadAt(0.01);
        world.Step();
        Assert.True(world.Pointer.Pressed && world.Pointer.Held);
        sampler.ReadAt(0.02);
        world.Step();
        Assert.True(world.Pointer.Released && !world.Pointer.Held && !world.Pointer.Pressed);
    }

    [Fact]
    public void Clicks_gathered_during_a_pause_are_dropped()
    {
        var sampler = new PointerSampler();
        sampler.Press(0.001, new Vec2(1, 1));
        sampler.Release(0.002, new Vec2(1, 1));
        sampler.Discard();
        sampler.ReadAt(0.01);
        Assert.Equal("up@1", Show(sampler.Read(1)));
    }
}
