using Doorbound.Desktop;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Desktop;

/// <summary>The mouse as polled several times a frame: quick clicks survive until the frame reads them.</summary>
public sealed class PointerSamplerTests
{
    private static string Show(PointerReading r) => $"{r.Pressed}/{r.Held}/{r.Released}@{r.Position.X}";

    // Each case: the polls between two frames (down or up, at x), then the reading the frame gets.
    [Theory]
    [InlineData("", "False/False/False@0")]
    [InlineData("d10", "True/True/False@10")]
    [InlineData("u0 d10 d12 u14", "True/False/True@12")] // a quick click: down and up again before the frame
    [InlineData("d10 u12 d14", "True/True/True@14")]
    public void Polls_between_two_frames_make_one_reading(string polls, string reading)
    {
        var sampler = new PointerSampler();
        foreach (var poll in polls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            sampler.Sample(poll[0] == 'd', new Vec2(float.Parse(poll[1..]), 5));
        Assert.Equal(reading, Show(sampler.Take()));
        Assert.False(sampler.HasSamples);
    }

    [Fact]
    public void A_quick_click_reaches_the_game_as_a_press_and_then_a_release()
    {
        var source = new SampledSource();
        var world = new Doorbound.Engine.World();
        world.Pointer.Source = source;
        source.Polls = s => { s.Sample(true, new Vec2(100, 50)); s.Sample(false, new Vec2(100, 50)); };
        world.Step();
        Assert.True(world.Pointer.Pressed && world.Pointer.Held);
        source.Polls = _ => { };
        world.Step();
        Assert.True(world.Pointer.Released && !world.Pointer.Held && !world.Pointer.Pressed);
    }

    [Fact]
    public void Clicks_gathered_during_a_pause_are_dropped()
    {
        var sampler = new PointerSampler();
        sampler.Sample(true, new Vec2(1, 1));
        sampler.Sample(false, new Vec2(1, 1));
        sampler.Discard();
        Assert.Equal("False/False/False@1", Show(sampler.Take()));
    }

    /// <summary>A pointer source fed by a sampler, as the desktop mouse is.</summary>
    private sealed class SampledSource : IPointerSource
    {
        private readonly PointerSampler _sampler = new();
        public Action<PointerSampler> Polls = _ => { };

        public PointerReading Read(long frame)
        {
            Polls(_sampler);
            return _sampler.Take();
        }
    }
}
