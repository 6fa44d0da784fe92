/*
 * Covers the parts of the engine that decide whether a run can be repeated: the seeded generator,
 * the pointer driven by a script, and scene loading. The pointer and scene tests drive a world
 * through Step and look at its state between frames, so their expected values depend on how many
 * steps have run. Ticks is the routine that the last test leaves running across scene loads.
 */
using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Randomness;

namespace Doorbound.Tests.Engine;

public class PlatformTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_everywhere()
    {
        // Known answers: the generator is ours, so these values hold on every runtime and machine.
        var r = new SeededRandom(42);
        // ToArray makes the draws once, here. A lazy query would draw afresh from r on each
        // enumeration and give other numbers every time.
        var draws = Enumerable.Range(0, 8).Select(_ => r.Range(0, 1000)).ToArray();
        var again = new SeededRandom(42);
        Assert.Equal(draws, Enumerable.Range(0, 8).Select(_ => again.Range(0, 1000)));
        Assert.Equal(KnownDrawsFor42, draws);
        // Seeding again must rewind a generator that has already made eight draws, just as a new
        // one would start.
        r.Seed(42);
        Assert.Equal(draws[0], r.Range(0, 1000));
    }

    // Recorded from this generator: a change here would change which level a counter value draws.
    private static readonly int[] KnownDrawsFor42 = { 141, 268, 436, 464, 825, 513, 314, 247 };

    [Theory]
    [InlineData(1, 5)]
    [InlineData(-3, 3)]
    [InlineData(0, 1)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Range_stays_inside_its_bounds(int min, int max)
    {
        // The upper bound is exclusive, so (0, 1) can only give 0. The widest row spans 4294967295
        // values, more than an int can hold, so the width cannot be worked out in int arithmetic.
        var r = new SeededRandom(7);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(min, max), min, max - 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 5f)]
    [InlineData(1f, 1.0000001f)]        // two neighbouring floats: only min lies inside
    [InlineData(16777216f, 16777218f)]  // 2^24 and the next float after it
    [InlineData(1000000f, 1000000.1f)]
    public void Float_range_stays_inside_min_inclusive_max_exclusive(float min, float max)
    {
        // Rounding is the danger here: between two neighbouring floats, a draw three quarters of
        // the way up would round to max, which must not be returned.
        var r = new SeededRandom(11);
        for (int i = 0; i < 4000; i++)
        {
            float v = r.Range(min, max);
            Assert.True(v >= min && v < max, $"draw {i}: {v:R} is outside [{min:R}, {max:R})");
        }
    }

    [Fact]
    public void Range_is_roughly_uniform()
    {
        var r = new SeededRandom(1);
        var counts = new int[6];
        for (int i = 0; i < 60000; i++) counts[r.Range(0, 6)]++;
        // Each of the six values is expected 10000 times, and the bounds allow 6 percent either
        // way, over six standard deviations. The fixed seed makes the outcome the same on each
        // run.
        Assert.All(counts, c => Assert.InRange(c, 9400, 10600));
    }

    [Fact]
    public void A_scripted_pointer_reports_press_hold_and_release_by_frame()
    {
        var world = new World();
        world.Pointer.Source = new ScriptedPointer().PressAt(2, 100, 50).MoveTo(3, 120, 60).ReleaseAt(4, 130, 70);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            world.Step();
            var p = world.Pointer;
            // The first Step is frame 1, so the press scripted for frame 2 shows in the second
            // entry. Pressed and Released last one frame, Held is already false in the frame of
            // the release, and the position stays at its last value.
            seen.Add($"{p.Pressed}/{p.Held}/{p.Released}@{p.Position.X}");
        }
        Assert.Equal(new[] { "False/False/False@0", "True/True/False@100", "False/True/False@120", "False/False/True@130", "False/False/False@130" }, seen);
    }

    // A tap whose press and release both fall between two frames: pressed and held in the frame that reads it,
    // released in the next; a new press in that next frame is still a press.
    [Theory]
    [InlineData(false, "True/True/False", "False/False/True", "False/False/False")]
    [InlineData(true, "True/True/False", "True/True/True", "False/True/False")]
    public void A_tap_between_two_frames_is_a_press_then_a_release(bool pressAgain, string first, string second, string third)
    {
        var world = new World();
        var script = new ScriptedPointer().PressAt(2, 100, 50).ReleaseAt(2, 100, 50);
        // The release held back from frame 2 and this new press meet in frame 3, where all three
        // flags are true. No release follows, so frame 4 is only held.
        if (pressAgain) script.PressAt(3, 200, 60);
        world.Pointer.Source = script;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            world.Step();
            var p = world.Pointer;
            seen.Add($"{p.Pressed}/{p.Held}/{p.Released}");
        }
        Assert.Equal(new[] { "False/False/False", first, second, third }, seen);
    }

    [Theory]
    [InlineData("[{\"frame\": 0, \"kind\": \"press\", \"x\": 1, \"y\": 2}]", "input.json: [0].frame: expected a whole number of at least 1")]
    [InlineData("[{\"frame\": 3, \"kind\": \"tap\", \"x\": 1, \"y\": 2}]", "input.json: [0].kind: expected \"press\", \"move\", \"release\", \"key\", \"text\" or \"screenshot\", found \"tap\"")]
    [InlineData("[{\"frame\": 3, \"kind\": \"move\", \"x\": \"a\", \"y\": 2}]", "input.json: [0].x: expected a number")]
    [InlineData("{\"frame\": 3}", "input.json: expected a list of events")]
    public void A_broken_input_script_says_where(string json, string message)
    {
        // The second argument names the script in the message; the JSON itself is passed as text.
        // The whole message is compared, so the index, the field and the wording all count.
        var e = Assert.Throws<FormatException>(() => ScriptedPointer.Parse(json, "input.json"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_persistent_objects()
    {
        var world = new World();
        world.Scenes.Add("first", w => w.CreateObject("A"));
        world.Scenes.Add("second", w => w.CreateObject("B"));
        // Scenes are numbered in the order they were added. LoadNow builds the scene at once,
        // while Load waits for the end of the next Step.
        world.Scenes.LoadNow(0);
        var keeper = world.CreateObject("Keeper");
        keeper.KeepAcrossLoads();
        var a = world.FindObject("/A");

        world.Scenes.Load(1);
        Assert.Same(a, world.FindObject("/A")); // not before the end of the frame
        world.Step();
        Assert.Null(world.FindObject("/A"));
        Assert.False(a.IsAlive());
        Assert.NotNull(world.FindObject("/B"));
        Assert.Same(keeper, world.FindObject("/Keeper"));
        Assert.Equal(1, world.Scenes.CurrentIndex);

        // An index outside the build order is reported in the log straight away, without throwing
        // and without waiting for a Step.
        world.Scenes.Load(5);
        Assert.Contains("Cannot load scene 5: the build order has 2 scenes", world.LogCapture!.Messages);
    }

    [Fact]
    public void An_object_kept_across_loads_goes_on_living_through_them_with_its_children()
    {
        var world = new World();
        world.Scenes.Add("first", w => w.CreateObject("A"));
        world.Scenes.Add("second", w => w.CreateObject("B"));
        int loads = 0;
        world.Scenes.Loaded += _ => loads++;
        world.Scenes.LoadNow(0);
        var keeper = world.CreateObject("Keeper");
        var child = world.CreateObject("Child", keeper);
        var log = new Doorbound.Tests.Support.EventLog();
        var recorder = child.Add<Doorbound.Tests.Support.Recorder>();
        recorder.log = log;
        keeper.KeepAcrossLoads();
        world.Step();
        var ticks = new List<long>();
        var routine = recorder.StartRoutine(Ticks(world, ticks));

        world.Scenes.Load(1);
        world.Step();
        world.Scenes.Load(0);
        world.Step(2);

        // LoadNow counts as the first load, followed by the two queued ones.
        Assert.Equal(3, loads);
        Assert.DoesNotContain("disable", log.Entries);
        Assert.DoesNotContain("destroy", log.Entries);
        Assert.Equal(1, log.Entries.Count(e => e == "start"));
        Assert.Equal(4, log.Entries.Count(e => e == "frame")); // one per frame, loads or not
        Assert.True(routine.IsRunning);
        // Three steps follow StartRoutine, yet there are four ticks: the routine runs up to its
        // first yield as soon as it is started, while the clock still shows frame 1.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, ticks);
        Assert.True(child.IsAlive());
        Assert.Same(recorder, world.FindFirst<Doorbound.Tests.Support.Recorder>());
        Assert.Same(child, world.FindObject("/Keeper/Child"));
        // A kept object is left out of RootObjects, although its path still finds it.
        Assert.Equal(new[] { "A" }, world.RootObjects.Select(o => o.Name));
        // Keeping applies to a root and carries its children along; asking for it on a child
        // throws.
        Assert.Throws<InvalidOperationException>(() => child.KeepAcrossLoads());
    }

    /// <summary>
    /// Notes the frame number, then waits for the next frame. The loop has no end of its own, so
    /// the routine stops running only if something outside ends it.
    /// </summary>
    private static System.Collections.IEnumerator Ticks(World world, List<long> into)
    {
        while (true)
        {
            into.Add(world.Clock.Frame);
            yield return null;
        }
    }
}
