/*
 * Pins down in which frame routines and delayed calls run, and what stops them. Host supplies
 * iterators that write the current frame number into Seen, so an entry such as "1@2" means count 1
 * in frame 2. Tests start them through StartRoutine or CallLater, advance the world with Step, and
 * compare Seen with the exact frames expected. The clock begins at frame 0 and 60 frames make one
 * second, so the order and number of Step calls are part of each expectation.
 */
using System.Collections;
using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound.Tests.Engine;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Seen = new();
        public int Called;

        /// <summary>
        /// Counting(3) makes three entries but ends only when advanced a fourth time, one frame
        /// after its last entry. Tests that check IsRunning depend on that extra frame.
        /// </summary>
        public IEnumerator Counting(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Seen.Add($"{i}@{World.Clock.Frame}");
                yield return null;
            }
        }

        public IEnumerator Waiting(float seconds)
        {
            Seen.Add($"before@{World.Clock.Frame}");
            yield return new WaitSeconds(seconds);
            Seen.Add($"after@{World.Clock.Frame}");
        }

        public IEnumerator Failing()
        {
            Seen.Add("one");
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        /// <summary>
        /// Waits for inner either through the handle of a started routine or by yielding the
        /// iterator directly; both must resume in the same frame.
        /// </summary>
        public IEnumerator WaitingFor(IEnumerator inner, bool asHandle)
        {
            if (asHandle) yield return StartRoutine(inner);
            else yield return inner;
            Seen.Add($"after@{World.Clock.Frame}");
        }

        /// <summary>
        /// CallLater finds these by their names as strings, so a rename has to be made in the tests
        /// too. Ping only counts, which is why it leaves no entry in Seen.
        /// </summary>
        private void Ping() => Called++;
        private void Pong() => Seen.Add($"pong@{World.Clock.Frame}");
        private void Pang() => Seen.Add($"pang@{World.Clock.Frame}");
    }

    private static (World, Host) Make()
    {
        var world = new World();
        var host = world.CreateObject("Host").Add<Host>();
        return (world, host);
    }

    [Fact]
    public void The_first_step_runs_at_once_then_once_per_frame()
    {
        var (world, host) = Make();
        world.Step();
        // The world is in frame 1 here, and the first entry appears before any further Step.
        host.StartRoutine(host.Counting(3));
        Assert.Equal(new[] { "0@1" }, host.Seen);
        world.Step(3);
        Assert.Equal(new[] { "0@1", "1@2", "2@3" }, host.Seen);
    }

    [Theory]
    [InlineData(1f, 60)]   // started in frame 0 at t = 0: t reaches 1.0 at frame 60
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]    // a zero wait still waits for the next frame
    public void Waits_count_game_time(float seconds, long resumeFrame)
    {
        var (world, host) = Make();
        host.StartRoutine(host.Waiting(seconds));
        // Stops as soon as the second entry appears; the limit of 200 frames keeps a wait that
        // does not end from hanging the test.
        world.StepUntil(() => host.Seen.Count == 2, 200);
        Assert.Equal(new[] { "before@0", $"after@{resumeFrame}" }, host.Seen);
    }

    [Fact]
    public void A_stopped_iterator_started_again_continues_and_a_finished_one_does_nothing()
    {
        var (world, host) = Make();
        var steps = host.Counting(4);
        var handle = host.StartRoutine(steps);
        world.Step();
        // Stopping drops the handle's routine but leaves the iterator at its last yield, so it can
        // be handed to StartRoutine again.
        host.StopRoutine(handle);
        Assert.False(handle.IsRunning);
        world.Step(3);
        Assert.Equal(new[] { "0@0", "1@1" }, host.Seen);

        // Three idle steps have brought the clock to frame 4. The restart runs count 2 at once,
        // and count 3 follows in frame 5.
        host.StartRoutine(steps); // continues where it stopped
        world.Step(5);
        Assert.Equal(new[] { "0@0", "1@1", "2@4", "3@5" }, host.Seen);

        // The first advance finds the iterator at its end, so the handle is already stopped when
        // StartRoutine returns.
        var again = host.StartRoutine(steps); // finished: nothing more
        Assert.False(again.IsRunning);
        Assert.Equal(4, host.Seen.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_component_does_not()
    {
        var (world, host) = Make();
        var r = host.StartRoutine(host.Counting(100));
        host.ComponentEnabled = false;
        world.Step(2);
        Assert.True(r.IsRunning);
        // One entry from the start in frame 0 and one from each of the two steps: the disabled
        // component's routine kept running.
        Assert.Equal(3, host.Seen.Count);

        host.Owner.SetActive(false);
        Assert.False(r.IsRunning);
        // Reactivating must not revive the routine, so the count stays at three after two more
        // steps.
        host.Owner.SetActive(true);
        world.Step(2);
        Assert.Equal(3, host.Seen.Count);
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines()
    {
        var (world, host) = Make();
        var r = host.StartRoutine(host.Counting(100));
        host.Owner.Destroy();
        // The handle is checked only after a full step, so the test does not demand that the
        // routine stops inside the Destroy call.
        world.Step();
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StopAllRoutines_stops_only_that_component()
    {
        var (world, host) = Make();
        var other = world.CreateObject("Other").Add<Host>();
        var a = host.StartRoutine(host.Counting(10));
        var b = host.StartRoutine(host.Waiting(5));
        var c = other.StartRoutine(other.Counting(10));
        // Covers a routine that runs each frame and one in the middle of a wait, while the same
        // kind of component on another object carries on.
        host.StopAllRoutines();
        world.Step();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void An_exception_ends_the_routine_with_a_log_line_and_play_goes_on()
    {
        var (world, host) = Make();
        var bad = host.StartRoutine(host.Failing());
        var good = host.StartRoutine(host.Counting(5));
        // The exception comes in frame 1. The second step shows that the world and the other
        // routine go on after it.
        world.Step(2);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Contains("Exception in routine Failing of Host/Host: InvalidOperationException: bad step", world.LogCapture!.Messages);
    }

    [Fact]
    public void A_method_called_by_name_runs_after_the_delay_and_an_unknown_name_is_an_error()
    {
        var (world, host) = Make();
        host.CallLater("Ping", 0.5f);
        // Half a second is 30 frames, so after 29 the call is still pending and the next step
        // makes it.
        world.Step(29);
        Assert.Equal(0, host.Called);
        world.Step();
        Assert.Equal(1, host.Called);
        world.Step(90); // well past its due time: a delayed call fires once
        Assert.Equal(1, host.Called);

        host.CallLater("NoSuchMethod", 0.1f);
        // The error is logged by CallLater itself; no step is needed before it appears.
        Assert.Contains("Host/Host has no parameterless method named 'NoSuchMethod' to call later", world.LogCapture!.Messages);
    }

    [Fact]
    public void Delayed_calls_due_in_the_same_frame_all_run_in_that_frame()
    {
        var (world, host) = Make();
        host.CallLater("Pong", 0.25f);
        host.CallLater("Ping", 0.25f);
        host.CallLater("Pang", 0.25f);
        host.CallLater("Pong", 0.5f);
        world.Step(15);
        // 0.25 s is 15 frames. Pong comes before Pang, as requested, and the later Pong request
        // stays pending for frame 30.
        Assert.Equal(new[] { "pong@15", "pang@15" }, host.Seen);
        Assert.Equal(1, host.Called);
        world.Step(15);
        Assert.Equal(new[] { "pong@15", "pang@15", "pong@30" }, host.Seen);
    }

    [Theory]
    [InlineData(true)]  // waits on the handle of a routine it started
    [InlineData(false)] // yields the iterator itself, which runs as a routine of its own
    public void A_routine_that_waits_for_another_resumes_only_once_that_one_has_finished(bool asHandle)
    {
        var (world, host) = Make();
        var outer = host.StartRoutine(host.WaitingFor(host.Counting(3), asHandle));
        world.Step(2);
        Assert.Equal(new[] { "0@0", "1@1", "2@2" }, host.Seen);
        Assert.True(outer.IsRunning);
        world.Step(3);
        // The inner routine makes its last entry in frame 2 and ends in frame 3, so the outer one
        // resumes in frame 4.
        Assert.Equal(new[] { "0@0", "1@1", "2@2", "after@4" }, host.Seen);
        Assert.False(outer.IsRunning);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs_and_says_why()
    {
        var (world, host) = Make();
        host.Owner.SetActive(false);
        var r = host.StartRoutine(host.Counting(5));
        Assert.False(r.IsRunning);
        // The refused start is not held back for later: activating the object afterwards runs
        // nothing.
        host.Owner.SetActive(true);
        world.Step(3);
        Assert.Empty(host.Seen);
        Assert.Contains("Cannot start routine Counting on Host/Host: its object is inactive or destroyed", world.LogCapture!.Messages);
    }
}
