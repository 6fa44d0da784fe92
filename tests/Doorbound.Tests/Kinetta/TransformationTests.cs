/*
 * Runs the Move, Rotate and Scale routines of Animation.Transformation frame by frame in a
 * TweenWorld and pins their timing, spaces, modes and failures. Start executes the first step at
 * once with progress 0, and later frames write the eased share of the elapsed time. A one-second
 * pass at 0.25 s frames thus takes four frames to reach the target, one more for the closing wait
 * and a sixth to end or to begin the next cycle, which is why several tests step 6 frames. Options
 * travel in an untyped array and are found by their type. Exceptions inside a routine surface in
 * TweenWorld.Errors.
 */
using Doorbound.Engine.Maths;
using global::Kinetta;
using Action = global::Kinetta.Action;
using Timer = global::Kinetta.Timer;
using static global::Kinetta.Animation.Transformation;

namespace Doorbound.Tests.Kinetta;

public class TransformationTests
{
    /// <summary>
    /// Linear easing makes the written share equal to the progress, so the expected values can be
    /// worked out by hand.
    /// </summary>
    private static readonly FunctionHandler Linear = Function.Linear;

    [Fact]
    public void Quarter_second_frames_take_the_step_at_full_progress_and_end_on_the_target()
    {
        var t = new TweenWorld(0.25f);
        var routine = t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(4, 0, 0) }));
        Assert.Equal(0f, t.Target.Position.X);
        var xs = t.Trace(4, () => t.Target.Position.X);
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, xs);
        t.World.Step();
        Assert.True(routine.IsRunning); // the wait that closes the pass
        t.World.Step();
        Assert.False(routine.IsRunning);
        Assert.Equal(new Vec3(4, 0, 0), t.Target.Position);
    }

    [Fact]
    public void Frames_of_0_3_seconds_stop_at_ninety_percent()
    {
        var t = new TweenWorld(0.3f);
        var routine = t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(10, 0, 0) }));
        // Progress 0.3, 0.6 and 0.9 are written; the next would be 1.2, past the duration, so the
        // pass closes without a final write at 1 and the object stays at 9 of 10.
        var xs = t.Trace(6, () => t.Target.Position.X);
        Assert.Equal(new[] { 3f, 6f, 9f, 9f, 9f, 9f }, xs.Select(x => MathF.Round(x, 4)));
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The shares 0 + 0.25 + 0.5 + 0.75 + 1 add up to 2.5 times the vector: x = 1 + 5 = 6 and z = 1
    /// - 2.5 = -1.5. The space, 0 for World or 1 for Self, makes no difference to this sum.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Force_adds_the_eased_share_every_frame(float space)
    {
        var t = new TweenWorld(0.25f);
        t.Target.Position = new Vec3(1, 1, 1);
        t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(2, 0, -1), Action.Force, (Space)space }));
        t.World.Step(8);
        Assert.Equal(new Vec3(1 + 2.5f * 2, 1, 1 - 2.5f), t.Target.Position);
    }

    /// <summary>
    /// Cases for the lookup: the order in the array does not matter, the plain integer 1 is not
    /// taken for Self, the value 2 behaves like Self, and of two Space entries the first wins.
    /// </summary>
    public static TheoryData<object[], Vec3> SpaceCases => new()
    {
        // Parent at (10, 0, 0); the target read in the local frame lands at (15, 0, 0) in the world.
        { new object[] { new Vec3(5, 0, 0), Space.Self }, new Vec3(15, 0, 0) },
        { new object[] { Space.Self, new Vec3(5, 0, 0) }, new Vec3(15, 0, 0) },
        { new object[] { new Vec3(5, 0, 0), 1 }, new Vec3(5, 0, 0) },
        { new object[] { new Vec3(5, 0, 0) }, new Vec3(5, 0, 0) },
        { new object[] { new Vec3(5, 0, 0), (Space)2 }, new Vec3(15, 0, 0) },
        { new object[] { new Vec3(5, 0, 0), Space.World, Space.Self }, new Vec3(5, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(SpaceCases))]
    public void Space_is_found_by_type_wherever_it_stands(object[] param, Vec3 expectedWorld)
    {
        var t = new TweenWorld(0.25f);
        var parent = t.World.CreateObject("Parent");
        parent.Position = new Vec3(10, 0, 0);
        var child = t.World.CreateObject("Child", parent);
        t.Start(Move(Linear, 1f, child, param));
        t.World.Step(6);
        Assert.Equal(expectedWorld, child.Position);
    }

    /// <summary>
    /// A child under a parent at (10, 0, 0) turned 90 degrees about y (its +z points along world +x, its +x
    /// along world -z), the child 2 along the parent's z: in the world at (12, 0, 0), turned like its parent.
    /// </summary>
    private static (TweenWorld, Doorbound.Engine.Objects.SceneObject) TurnedChild()
    {
        var t = new TweenWorld(0.5f);
        var parent = t.World.CreateObject("Parent");
        parent.Position = new Vec3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        var child = t.World.CreateObject("Child", parent);
        child.LocalPosition = new Vec3(0, 0, 2);
        return (t, child);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_child_under_a_turned_offset_parent_moves_in_the_space_it_is_given(float space)
    {
        var (t, child) = TurnedChild();
        // Guards the setup: the local offset (0, 0, 2) has to come out at world x = 12, or the
        // expected positions below would not apply.
        Assert.Equal(12f, child.Position.X, 4);
        // World: from (12, 0, 0) to (12, 4, 0). Local: from (0, 0, 2) to (2, 0, 2), which is world (12, 0, -2).
        var target = space == 0 ? new Vec3(12, 4, 0) : new Vec3(2, 0, 2);
        t.Start(Move(Linear, 2f, child, new object[] { target, (Space)space }));
        var seen = t.Trace(4, () => child.Position);
        // Half-second frames over two seconds: progress 0.25, 0.5, 0.75 and 1.
        var expected = space == 0
            ? new[] { new Vec3(12, 1, 0), new Vec3(12, 2, 0), new Vec3(12, 3, 0), new Vec3(12, 4, 0) }
            : new[] { new Vec3(12, 0, -0.5f), new Vec3(12, 0, -1), new Vec3(12, 0, -1.5f), new Vec3(12, 0, -2) };
        for (int i = 0; i < 4; i++)
            Assert.True(Vec3.Distance(expected[i], seen[i]) < 1e-4f, $"frame {i + 1}: {seen[i]}, expected {expected[i]}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_child_under_a_turned_offset_parent_turns_in_the_space_it_is_given(float space)
    {
        var (t, child) = TurnedChild();
        // World: from heading 90 (the parent's) to heading 180. Local: from none to a pitch of 90.
        var target = space == 0 ? new Vec3(0, 180, 0) : new Vec3(90, 0, 0);
        t.Start(Rotate(Linear, 2f, child, new object[] { target, (Space)space }));
        t.World.Step(2); // progress 0.5: half-way
        // World rotation is the parent's rotation times the local one, so the parent's 90 degree
        // turn stands on the left of the local expectation.
        var halfWay = space == 0 ? Quat.Euler(0, 135, 0) : Quat.Euler(0, 90, 0) * Quat.Euler(45, 0, 0);
        Assert.True(Quat.Angle(halfWay, child.Rotation) < 0.1f, $"half-way at {child.EulerAngles}");
        t.World.Step(2);
        var end = space == 0 ? Quat.Euler(0, 180, 0) : Quat.Euler(0, 90, 0) * Quat.Euler(90, 0, 0);
        Assert.True(Quat.Angle(end, child.Rotation) < 0.1f, $"ended at {child.EulerAngles}");
        Assert.Equal(12f, child.Position.X, 4); // turning leaves it where it is
    }

    /// <summary>
    /// These names serve twice: parsed as AnimationName they index the Animations table, and they
    /// are the routine names expected in the log line.
    /// </summary>
    public static TheoryData<string> Routines => new() { "Move", "Rotate", "Scale" };

    [Theory]
    [MemberData(nameof(Routines))]
    public void Without_a_vector_the_routine_ends_at_once_with_the_type_named(string name)
    {
        var t = new TweenWorld(0.25f);
        int n = (int)Enum.Parse<AnimationName>(name);
        // The Vec2 shows that a similar type does not satisfy the search for a Vec3.
        var routine = t.Start(Animations[n](Linear, 1f, t.Target, new object[] { Space.Self, new Vec2(1, 1) }));
        t.World.Step(5);
        Assert.False(routine.IsRunning);
        Assert.Equal($"Exception in routine {name} of Runner/TweenRunner: TweenException: TWEEN ERROR, add data of type Doorbound.Engine.Maths.Vec3",
            Assert.Single(t.Errors));
        // The routine fails before its first write, so position, rotation and scale keep their
        // initial values.
        Assert.Equal(Vec3.Zero, t.Target.Position);
        Assert.Equal(Quat.Identity, t.Target.Rotation);
        Assert.Equal(Vec3.One, t.Target.LocalScale);
    }

    [Fact]
    public void Scale_ignores_the_space_and_animates_the_local_scale()
    {
        var t = new TweenWorld(0.25f);
        var parent = t.World.CreateObject("Parent");
        parent.LocalScale = new Vec3(2, 2, 2);
        var child = t.World.CreateObject("Child", parent);
        t.Start(Scale(Linear, 1f, child, new object[] { new Vec3(3, 1, 1), Space.World }));
        t.World.Step(2);
        // Half-way from 1 to 3 is 2 on the child's own scale. The parent's factor of 2 shows up in
        // LossyScale alone, where the final 3 becomes 6.
        Assert.Equal(new Vec3(2, 1, 1), child.LocalScale);
        t.World.Step(4);
        Assert.Equal(new Vec3(3, 1, 1), child.LocalScale);
        Assert.Equal(new Vec3(6, 2, 2), child.LossyScale);
    }

    /// <summary>
    /// The true entry in the options switches cycling on. In frame 6 the object jumps from 4 back
    /// to 0, and the 12 traced frames cover this period twice.
    /// </summary>
    [Fact]
    public void Cycling_straight_move_snaps_back_to_its_start_each_pass()
    {
        var t = new TweenWorld(0.25f);
        var routine = t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(4, 0, 0), true }));
        var xs = t.Trace(12, () => t.Target.Position.X);
        // 4 steps, the closing wait, then the next pass writes progress 0 again.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 4f, 0f, 1f, 2f, 3f, 4f, 4f, 0f }, xs);
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// Mode 7 accumulates just like mode 1, giving the sum 2.5 instead of the straight end value 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Any_mode_other_than_straight_adds(int mode)
    {
        var t = new TweenWorld(0.25f);
        t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(1, 0, 0), (Action)mode }));
        t.World.Step(6);
        Assert.Equal(2.5f, t.Target.Position.X);
    }

    [Fact]
    public void Cycling_force_move_keeps_accumulating()
    {
        var t = new TweenWorld(0.25f);
        t.Start(Move(Linear, 1f, t.Target, new object[] { true, Action.Force, new Vec3(1, 0, 0) }));
        // Force mode adds to the current position rather than interpolating from the start, so the
        // second cycle builds on the first: 2.5 + 2.5 = 5.
        t.World.Step(10); // two passes: 5 steps and a closing wait each, the second's last step included
        Assert.Equal(5f, t.Target.Position.X);
    }

    [Fact]
    public void Cycling_with_spike_ease_pulses_back_to_the_start()
    {
        // Frames of 0.125 s make a cycle of 10 frames: eight moving, the closing wait and the
        // write at progress 0. Index 3 is therefore the fourth frame, with progress 0.5.
        var t = new TweenWorld(0.125f);
        t.Start(Move(Function.SpikeEaseInOut, 1f, t.Target, new object[] { new Vec3(0, 2, 0), true }));
        var ys = t.Trace(20, () => t.Target.Position.Y);
        Assert.Equal(2f, ys[3]);          // progress 0.5: the peak
        Assert.Equal(0f, ys[7]);          // progress 1: back at the start before the snap
        Assert.Equal(0f, ys[8]);          // the closing wait
        Assert.Equal(0f, ys[9]);          // the next pass starts at 0: no visible jump
        Assert.Equal(ys.Take(10), ys.Skip(10));
    }

    [Fact]
    public void Force_rotate_turns_about_the_own_y_axis_by_the_eased_share()
    {
        var t = new TweenWorld(0.25f);
        // Tilted by 90 degrees about z, the object's up axis no longer matches the world's, so a
        // turn about the world's y would miss the expected rotation.
        t.Target.Rotation = Quat.Euler(0, 0, 90);
        t.Start(Rotate(Linear, 1f, t.Target, new object[] { new Vec3(0, 90, 0), Action.Force }));
        t.World.Step(6);
        // 0 + 22.5 + 45 + 67.5 + 90 = 225 degrees about the object's own up axis.
        var expected = Quat.Euler(0, 0, 90) * Quat.Euler(0, 225, 0);
        Assert.True(Quat.Angle(expected, t.Target.Rotation) < 0.05f, t.Target.Rotation.ToString());
    }

    [Fact]
    public void Straight_rotate_in_self_space_reaches_the_local_target()
    {
        var t = new TweenWorld(0.25f);
        var parent = t.World.CreateObject("Parent");
        parent.Rotation = Quat.Euler(0, 90, 0);
        var child = t.World.CreateObject("Child", parent);
        // The parent's heading of 90 makes local and world rotation differ, so finding the 40
        // degrees in LocalRotation shows that the target was read in the parent's frame.
        t.Start(Rotate(Linear, 1f, child, new object[] { new Vec3(0, 0, 40), Space.Self }));
        t.World.Step(6);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 40), child.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Unscaled time advances 0.25 s a frame, so two frames reach x = 2 and twelve are enough to
    /// finish. Delta time stays at 0, which leaves the progress at 0 and the routine running.
    /// </summary>
    [Theory]
    [InlineData(Timer.Unscalled, 2f)]
    [InlineData(Timer.Delta, 0f)]
    public void Time_scale_zero_freezes_delta_but_not_unscaled(Timer timer, float expectedX)
    {
        var t = new TweenWorld(0.25f);
        t.World.Clock.TimeScale = 0f;
        t.World.Step(); // the frame the routine starts in has no game time either
        var routine = t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(4, 0, 0), timer }));
        t.World.Step(2);
        Assert.Equal(expectedX, t.Target.Position.X);
        t.World.Step(10);
        Assert.Equal(timer == Timer.Delta, routine.IsRunning);
    }

    /// <summary>
    /// Elapsed time already stands at 0.5 when the clock stops, because a step adds the frame time
    /// after its write. From then on the same 0.5 is added: 0.25 + 0.5 = 0.75, then 1.25 and 1.75.
    /// </summary>
    [Fact]
    public void Force_with_time_stopped_keeps_adding_the_same_step()
    {
        var t = new TweenWorld(0.25f);
        t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(1, 0, 0), Action.Force }));
        t.World.Step(); // progress 0 at the start, 0.25 now
        t.World.Clock.TimeScale = 0f;
        var xs = t.Trace(3, () => t.Target.Position.X);
        Assert.Equal(new[] { 0.75f, 1.25f, 1.75f }, xs);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 0)]
    public void Zero_duration_jumps_to_the_target_and_negative_does_nothing(float duration, float expectedShare)
    {
        var t = new TweenWorld(0.25f);
        var routine = t.Start(Move(Linear, duration, t.Target, new object[] { new Vec3(4, 0, 0), true }));
        Assert.Equal(4f * expectedShare, t.Target.Position.X);
        // Dividing an elapsed time of 0 by a duration of 0 would give NaN and spread into the
        // position, hence the check for a finite value.
        Assert.True(float.IsFinite(t.Target.Position.X));
        t.World.Step(3);
        Assert.Equal(4f * expectedShare, t.Target.Position.X);
        // Zero: one step and the routine ends despite the cycle flag. Negative: empty passes go on cycling.
        Assert.Equal(duration < 0, routine.IsRunning);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Destroying_the_animated_object_ends_the_routine_with_one_error()
    {
        var t = new TweenWorld(0.25f);
        var routine = t.Start(Move(Linear, 1f, t.Target, new object[] { new Vec3(4, 0, 0), true }));
        t.World.Step();
        t.Target.Destroy();
        t.World.Step(8);
        Assert.False(routine.IsRunning);
        // The cycle flag does not revive a failed routine: it is dropped at its first error, so
        // the remaining frames add no further log lines.
        var error = Assert.Single(t.Errors);
        Assert.Contains("'Box' was destroyed", error);
    }

    [Fact]
    public void Started_from_a_frame_callback_the_first_frame_writes_progress_zero_only()
    {
        var t = new TweenWorld(0.25f);
        var starter = t.World.CreateObject("Starter").Add<StartOnFrame>();
        starter.Make = () => Move(Linear, 1f, t.Target, new object[] { new Vec3(4, 0, 0) });
        // OnFrame starts the routine during this frame, and its first step runs there. The
        // scheduler must not advance it again in the same frame, or x would already be 1.
        t.World.Step();
        Assert.Equal(0f, t.Target.Position.X);
        t.World.Step();
        Assert.Equal(1f, t.Target.Position.X);
    }

    [Fact]
    public void Null_easing_fails_at_the_start_call_and_writes_nothing()
    {
        var t = new TweenWorld(0.25f);
        t.Target.Position = new Vec3(7, 0, 0);
        // The easing is needed for the very first write, so the failure happens inside Start and
        // the position stays at 7.
        var routine = t.Start(Move(null!, 1f, t.Target, new object[] { new Vec3(4, 0, 0) }));
        Assert.False(routine.IsRunning);
        Assert.Contains("NullReferenceException", Assert.Single(t.Errors));
        Assert.Equal(7f, t.Target.Position.X);
    }

    [Fact]
    public void The_table_holds_move_rotate_scale_in_order()
    {
        var t = new TweenWorld(0.25f);
        Assert.Equal(3, Animations.Length);
        // The enum value is used as the table index, so the two orders have to agree; with another
        // routine in this slot the scale would stay at 1.
        t.Start(Animations[(int)AnimationName.Scale](Linear, 1f, t.Target, new object[] { new Vec3(2, 2, 2) }));
        t.World.Step(5);
        Assert.Equal(new Vec3(2, 2, 2), t.Target.LocalScale);
        Assert.Equal(Vec3.Zero, t.Target.Position);
    }
}

/// <summary>Starts one routine from its first per-frame callback, as game components do.</summary>
public sealed class StartOnFrame : Doorbound.Engine.Objects.Component
{
    /// <summary>
    /// Builds the routine when the callback fires, so it has to be set before the frame in which
    /// the start is wanted.
    /// </summary>
    public Func<System.Collections.IEnumerator>? Make;
    private bool _done;

    protected internal override void OnFrame()
    {
        // While Make is null the flag stays false, so a later assignment still starts the routine.
        // Once set, the flag keeps following frames from starting another.
        if (_done || Make is null) return;
        _done = true;
        StartRoutine(Make());
    }
}
