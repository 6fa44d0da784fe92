/*
 * Pins down what World.Step does within a frame: the order of callbacks, how many fixed physics
 * steps a frame holds and which delta time each callback sees. Recorder and RecordingSystem write
 * into one shared EventLog, so component callbacks and system phases appear in a single sequence.
 * The step counts are read from the world's clock.
 */
using System.Collections;
using Doorbound.Engine;
using Doorbound.Engine.Rendering;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Engine;

public class FrameOrderTests
{
    /// <summary>
    /// Logs once each time it is resumed; yielding null waits for the next frame.
    /// </summary>
    private static IEnumerator Note(EventLog log)
    {
        while (true)
        {
            log.Add("routine");
            yield return null;
        }
    }

    [Fact]
    public void One_frame_with_two_physics_steps_runs_callbacks_in_frame_order()
    {
        var log = new EventLog();
        // 0.04 s frames: exactly two fixed steps of 0.02 s each.
        var world = new World(new WorldOptions { FrameTime = 0.04f });
        world.AddSystem(new RecordingSystem(log));
        var cam = new Doorbound.Engine.Objects.SceneObject("Camera");
        cam.Add<Camera>();
        var r = cam.Add<Recorder>();
        r.log = log;
        world.Spawn(cam);
        // Spawn alone brings create and enable. The start is held back until Step, where it
        // precedes even the first physics step.
        Assert.Equal(new[] { "create", "enable" }, log.Entries);
        r.StartRoutine(Note(log));
        // Cleared after StartRoutine, so the list below holds only what the one Step causes.
        log.Entries.Clear();

        world.Step();

        Assert.Equal(new[]
        {
            "start",
            "step", "simulate",
            "step", "simulate",
            "frame", "routine", "pose", "late", "cull", "end",
        }, log.Entries);
        Assert.Equal(2, world.Clock.PhysicsSteps);
    }

    /// <summary>
    /// Each row covers one second. 60 frames of 1/60 s and 50 frames of 0.02 s both hold 50 steps
    /// of 0.02 s. A 0.25 s frame holds twelve whole steps but runs five, so four frames give 20.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.25f, 4, 20)] // five steps at most per frame: the rest of a long frame is dropped
    public void Fixed_steps_follow_the_accumulator(float frameTime, int frames, long expectedSteps)
    {
        var world = new World(new WorldOptions { FrameTime = frameTime });
        world.Step(frames);
        Assert.Equal(expectedSteps, world.Clock.PhysicsSteps);
    }

    [Fact]
    public void A_long_frame_drops_its_backlog_and_the_next_frames_step_as_usual()
    {
        var world = new World(new WorldOptions { FrameTime = 0.02f });
        var steps = new List<long>();
        foreach (float frame in new[] { 0.5f, 0.02f, 0.02f, 0.02f, 0.04f })
        {
            // PhysicsSteps is a running total, so the count for one frame is a difference.
            long before = world.Clock.PhysicsSteps;
            // A float argument runs one frame of that length, while an int runs that many frames.
            world.Step(frame);
            steps.Add(world.Clock.PhysicsSteps - before);
        }
        // Half a second holds 25 steps: five run, the other twenty are dropped, not owed to later frames.
        Assert.Equal(new long[] { 5, 1, 1, 1, 2 }, steps);
    }

    [Fact]
    public void Physics_step_callbacks_see_the_fixed_step_as_frame_time()
    {
        var world = new World();
        var probe = world.CreateObject("Probe").Add<DeltaProbe>();
        // Six default frames of 1/60 s make 0.1 s, which holds five steps of 0.02 s.
        world.Step(6);
        Assert.All(probe.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(1f / 60f, d));
        // Assert.All passes on an empty list, so this count proves that the step callback ran at
        // all.
        Assert.Equal(5, probe.StepDeltas.Count);
    }

    /// <summary>
    /// Both callbacks read the same clock property, so different values show that the clock changes
    /// it for the length of a physics step.
    /// </summary>
    private sealed class DeltaProbe : Doorbound.Engine.Objects.Component
    {
        public readonly List<float> StepDeltas = new(), FrameDeltas = new();
        protected internal override void OnPhysicsStep() => StepDeltas.Add(World.Clock.DeltaTime);
        protected internal override void OnFrame() => FrameDeltas.Add(World.Clock.DeltaTime);
    }
}
