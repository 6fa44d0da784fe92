using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.UI;
using Kinetta;
using static Kinetta.Function;

namespace Doorbound.Tests.Kinetta;

/// <summary>The values the routines hand out at their waits, which a caller may read as a boxed float.</summary>
public class WaitValueTests
{
    private static List<object?> Steps(IEnumerator routine, TweenWorld t, int count)
    {
        var seen = new List<object?>();
        for (int i = 0; i < count && routine.MoveNext(); i++)
        {
            // Read at the wait, as the scheduler does; the world's frame then advances the clocks.
            seen.Add(routine.Current is float f ? f : routine.Current);
            t.World.Step();
        }
        return seen;
    }

    [Fact]
    public void A_timed_pass_hands_out_the_elapsed_time_at_each_wait_and_true_at_the_end_of_the_pass()
    {
        var t = new TweenWorld(0.25f);
        var routine = Animation.Transformation.Move(Linear, 0.5f, t.Target, new object[] { new Vec3(1, 0, 0) });
        Assert.Equal(new object?[] { 0.25f, 0.5f, 0.75f, true }, Steps(routine, t, 4));
    }

    [Fact]
    public void Blinking_and_the_unscaled_fade_hand_out_their_elapsed_time()
    {
        var t = new TweenWorld(0.25f);
        t.Target.Add<UIText>();
        var blink = Animation.UI.Blinking(Linear, 1f, t.Target, new object[] { Rgba.White });
        Assert.Equal(new object?[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f }, Steps(blink, t, 5));

        var image = t.Target.Add<UIImage>();
        var fade = RandomUtilities.UnscaledImageChangeColor(Linear, 0.5f, image, Rgba.White);
        Assert.Equal(new object?[] { 0.25f, 0.5f, 0.75f }, Steps(fade, t, 5));
    }
}
