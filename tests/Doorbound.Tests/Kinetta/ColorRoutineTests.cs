/*
 * Steps colour animations frame by frame in a small test world and compares the colours they write
 * with values worked out by hand. Each routine is started on an object, the world is stepped by a
 * fixed frame time, and Trace collects one reading per frame. Options reach most routines as an
 * untyped array whose entries are told apart by type, so several tests pass a missing or unrelated
 * entry on purpose. Errors raised by a routine are collected in the world's Errors list.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;
using global::Kinetta;
using Timer = global::Kinetta.Timer;

namespace Doorbound.Tests.Kinetta;

public class ColorRoutineTests
{
    /// <summary>
    /// With the linear curve a fade's weight equals its progress, so expected colours can be read
    /// straight off the frame times.
    /// </summary>
    private static readonly FunctionHandler Linear = Function.Linear;

    [Fact]
    public void Blinking_goes_out_and_back_within_one_duration_and_restarts()
    {
        // Quarter-second frames and a one-second blink give four frames per cycle. These fractions
        // are exact in binary, which lets the colours be compared without a tolerance.
        var t = new TweenWorld(0.25f);
        var text = t.Target.Add<UIText>();
        text.color = Rgba.Black;
        var end = new Rgba(1, 1, 1, 0.8f);
        var routine = t.Start(Animation.UI.Blinking(Linear, 1f, t.Target, new object[] { end }));
        // The colour is read once before any step, so the list has nine entries: the start and
        // eight frames, or two whole blinks.
        var colors = new List<Rgba> { text.color };
        colors.AddRange(t.Trace(8, () => text.color));
        var weights = new[] { 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f };
        Assert.Equal(weights.Select(w => Rgba.Lerp(Rgba.Black, end, w)), colors);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void Blinking_without_a_colour_pulses_toward_transparent_black()
    {
        var t = new TweenWorld(0.25f);
        var text = t.Target.Add<UIText>();
        text.color = Rgba.White;
        // Space.Self is an entry of another type, so no colour is found and the blink aims at one
        // with all parts zero.
        t.Start(Animation.UI.Blinking(Linear, 1f, t.Target, new object[] { Space.Self }));
        // Two quarter-second frames are half the duration, the moment a blink reaches its far
        // colour.
        t.World.Step(2);
        Assert.Equal(new Rgba(0, 0, 0, 0), text.color);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Blinking_without_a_positive_duration_logs_once_and_ends(float duration)
    {
        // NaN belongs with zero and negative values because it is not greater than zero either.
        // Four frames are stepped so that an error logged on each frame would show up as more than
        // one entry.
        var t = new TweenWorld(0.25f);
        var text = t.Target.Add<UIText>();
        text.color = Rgba.Red;
        var routine = t.Start(Animation.UI.Blinking(Linear, duration, t.Target, new object[] { Rgba.Blue }));
        t.World.Step(4);
        Assert.False(routine.IsRunning);
        Assert.StartsWith("Blinking of 'Box' needs a positive duration", Assert.Single(t.Errors));
        Assert.Equal(Rgba.Red, text.color);
    }

    [Fact]
    public void Cycling_image_fade_starts_each_pass_from_where_the_last_one_ended()
    {
        var t = new TweenWorld(0.3f);
        var image = t.Target.Add<UIImage>();
        image.color = Rgba.White;
        // The true entry makes the fade repeat. Red has no green, so the green part is the pass's
        // starting green times one less the progress, which makes it a handy measure.
        t.Start(Animation.UI.ImageChangeColor(Linear, 1f, t.Target, new object[] { true, Rgba.Red }));
        var greens = t.Trace(9, () => image.color.G);
        // First pass: progress 0.3, 0.6, 0.9 (no step at 1), then the closing wait.
        Assert.Equal(0.1f, greens[2], 5);
        // The closing wait writes nothing, so the value of the frame before stands.
        Assert.Equal(0.1f, greens[3], 5);
        // Second pass: progress 0 writes the colour it starts from, then fades on toward red.
        Assert.Equal(0.1f, greens[4], 5);
        // The second pass starts from green 0.1, so at progress 0.3 it is 0.1 x 0.7 = 0.07. A pass
        // starting from white again would give 0.7.
        Assert.Equal(0.07f, greens[5], 5);
        // Green must not rise again after the first pass, which rules out a jump back to white on
        // any later frame.
        Assert.All(greens.Skip(2), g => Assert.True(g <= 0.1f + 1e-5f));
    }

    [Fact]
    public void Unscaled_fade_runs_while_the_game_is_paused_and_ends_a_frame_before_the_unscalled_image_fade()
    {
        var t = new TweenWorld(0.25f);
        t.World.Clock.TimeScale = 0f;
        // One frame passes with the time scale at zero first, so both fades start in a world that
        // is already paused.
        t.World.Step();
        var a = t.World.CreateObject("A").Add<UIImage>();
        var b = t.World.CreateObject("B").Add<UIImage>();
        a.color = b.color = Rgba.White;
        var unscaled = t.Start(RandomUtilities.UnscaledImageChangeColor(Linear, 1f, a, Rgba.Black));
        var image = t.Start(Animation.UI.ImageChangeColor(Linear, 1f, b.Owner, new object[] { Rgba.Black, Timer.Unscalled }));
        var running = t.Trace(7, () => (unscaled.IsRunning, image.IsRunning));
        Assert.Equal(Rgba.Black, a.color);
        Assert.Equal(Rgba.Black, b.color);
        int aEnd = running.FindIndex(r => !r.Item1), bEnd = running.FindIndex(r => !r.Item2);
        // Index 4 is the fifth frame: four frames bring progress to 1 and the routine ends on the
        // next. The image fade has one more closing wait, so it ends at index 5, and seven frames
        // are enough to see both.
        Assert.Equal(4, aEnd);
        Assert.Equal(aEnd + 1, bEnd);
    }

    [Fact]
    public void Image_fade_on_game_time_freezes_while_paused()
    {
        var t = new TweenWorld(0.25f);
        var image = t.Target.Add<UIImage>();
        image.color = Rgba.White;
        t.World.Clock.TimeScale = 0f;
        t.World.Step();
        var routine = t.Start(Animation.UI.ImageChangeColor(Linear, 1f, t.Target, new object[] { Rgba.Black }));
        // Ten frames are 2.5 seconds of real time, well past the one-second duration, so a fade
        // that ignored the pause would have finished.
        t.World.Step(10);
        Assert.Equal(Rgba.White, image.color);
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void ChangeColor_fades_the_objects_own_material_only()
    {
        var t = new TweenWorld(0.25f);
        var shared = new Material("lit");
        shared.Color = Rgba.White;
        var mine = t.Target.Add<MeshRenderer>();
        var other = t.World.CreateObject("Other").Add<MeshRenderer>();
        // Both renderers start with the same material object, so a fade that wrote to it directly
        // would recolour the other one too.
        mine.sharedMaterials = new[] { shared };
        other.sharedMaterials = new[] { shared };
        // The routine is fetched through the table by its enum name, which also checks that this
        // slot holds ChangeColor.
        t.Start(Animation.Rendering.Animations[(int)Animation.Rendering.AnimationName.ChangeColor](
            Linear, 1f, t.Target, new object[] { Rgba.Blue }));
        // The fade needs four quarter-second frames; the other two leave room for it to end.
        t.World.Step(6);
        Assert.Equal(Rgba.Blue, mine.Material!.Color);
        Assert.Equal(Rgba.White, shared.Color);
        Assert.Equal(Rgba.White, other.sharedMaterials[0].Color);
    }

    [Fact]
    public void ChangeColor_without_a_renderer_fails_at_the_start_call()
    {
        var t = new TweenWorld(0.25f);
        var routine = t.Start(Animation.Rendering.ChangeColor(Linear, 1f, t.Target, new object[] { Rgba.Blue }));
        // No frame has been stepped yet, so the failure must come from Start itself. It is logged
        // and not thrown to the caller.
        Assert.False(routine.IsRunning);
        Assert.Contains("NullReferenceException", Assert.Single(t.Errors));
    }

    public static TheoryData<string> Fades => new() { "ChangeColor", "ImageChangeColor", "UnscaledImageChangeColor", "Blinking" };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_two_second_fade_is_half_way_after_one_second(string name)
    {
        var t = new TweenWorld(0.5f);
        // Both colours have green 0.5, so green stays put while red, blue and alpha all move.
        var from = new Rgba(1, 0.5f, 0, 1);
        var to = new Rgba(0, 0.5f, 1, 0);
        Func<Rgba> read;
        System.Collections.IEnumerator routine;
        switch (name)
        {
            case "ChangeColor":
                var renderer = t.Target.Add<MeshRenderer>();
                renderer.sharedMaterials = new[] { new Material("lit") };
                // The colour is set through Material, the renderer's own copy, which is also what
                // the reader below looks at.
                renderer.Material!.Color = from;
                read = () => renderer.Material!.Color;
                routine = Animation.Rendering.ChangeColor(Linear, 2f, t.Target, new object[] { to });
                break;
            case "Blinking":
                var text = t.Target.Add<UIText>();
                text.color = from;
                read = () => text.color;
                routine = Animation.UI.Blinking(Linear, 2f, t.Target, new object[] { to });
                break;
            // Both image fades share this setup and differ only in the routine; the unscaled one
            // takes the image and the colour directly, not an object and an array.
            default:
                var image = t.Target.Add<UIImage>();
                image.color = from;
                read = () => image.color;
                routine = name == "ImageChangeColor"
                    ? Animation.UI.ImageChangeColor(Linear, 2f, t.Target, new object[] { to })
                    : RandomUtilities.UnscaledImageChangeColor(Linear, 2f, image, to);
                break;
        }
        t.Start(routine);
        var seen = t.Trace(4, read);
        // Half-second frames: a fade's progress is 0.25, 0.5, 0.75 and 1; a blink reaches its colour at
        // half its duration and comes back, so its weights are 0.5, 1 and 0.5, then 0 as it starts over.
        var weights = name == "Blinking" ? new[] { 0.5f, 1f, 0.5f, 0f } : new[] { 0.25f, 0.5f, 0.75f, 1f };
        // Green is left out of the sum because it is the same at both ends. At weight 0.25, for
        // instance, red is 0.75, blue 0.25 and alpha 0.75.
        for (int i = 0; i < 4; i++)
        {
            var expected = Rgba.Lerp(from, to, weights[i]);
            Assert.True(MathF.Abs(expected.R - seen[i].R) + MathF.Abs(expected.B - seen[i].B) + MathF.Abs(expected.A - seen[i].A) < 1e-5f,
                $"frame {i + 1}: {seen[i]}, expected {expected}");
        }
    }

    public static TheoryData<string> ColourRoutines => new() { "ChangeColor", "ImageChangeColor" };

    [Theory]
    [MemberData(nameof(ColourRoutines))]
    public void Colour_fades_need_a_colour_entry(string name)
    {
        var t = new TweenWorld(0.25f);
        // The object gets both a renderer and an image, so the missing colour is the only thing
        // that can stop either routine.
        var renderer = t.Target.Add<MeshRenderer>();
        renderer.sharedMaterials = new[] { new Material("lit") };
        var image = t.Target.Add<UIImage>();
        // The Vec3 also holds three numbers but must not be taken for a colour, and the timer is a
        // valid entry that does not make up for the missing one.
        var param = new object[] { new Vec3(1, 0, 0), Timer.Unscalled };
        var routine = t.Start(name == "ChangeColor"
            ? Animation.Rendering.ChangeColor(Linear, 1f, t.Target, param)
            : Animation.UI.ImageChangeColor(Linear, 1f, t.Target, param));
        Assert.False(routine.IsRunning);
        Assert.EndsWith("TWEEN ERROR, add data of type Doorbound.Engine.Maths.Rgba", Assert.Single(t.Errors));
        // White is the colour both start with here, so these two checks show that nothing was
        // written before the error.
        Assert.Equal(Rgba.White, image.color);
        Assert.Equal(Rgba.White, renderer.Material!.Color);
    }
}
