/*
 * Checks how TweenObject plays its TweenData entries one after another and how the Kinetta
 * component starts the queues it holds. Start takes the head out of Tweens, makes it
 * CurrentAnimation, plays it and hands over to the next entry once the duration has passed in game
 * time. That handover is timed apart from the entry's own routine, so a stopped or failed
 * animation does not shift it. Play, by contrast, runs the head without removing it or moving on.
 * Frame counts begin at 1 because TweenWorld has already run one frame.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using global::Kinetta;
using Timer = global::Kinetta.Timer;
using Name = global::Kinetta.Animation.Transformation.AnimationName;

namespace Doorbound.Tests.Kinetta;

public class TweenQueueTests
{
    /// <summary>
    /// Options for a move to x = 4, with extras such as a Timer appended, where the lookup by type
    /// finds them.
    /// </summary>
    private static object[] ToFour(params object[] more) => new object[] { new Vec3(4, 0, 0) }.Concat(more).ToArray();

    private static (TweenObject queue, TweenData[] entries, SceneObject[] objects) ThreeEntries(TweenWorld t, params object[] more)
    {
        var objects = new[] { t.World.CreateObject("A"), t.World.CreateObject("B"), t.World.CreateObject("C") };
        // At 0.25 s frames these durations last 4, 8 and 2 frames. Separate objects let a test
        // tell which entry has played.
        float[] durations = { 1f, 2f, 0.5f };
        var entries = durations.Select((d, i) =>
            new TweenData(t.Runner, Name.Move, FunctionName.Linear, d, objects[i], ToFour(more))).ToArray();
        var queue = new TweenObject(entries[0]);
        queue.AddAnimation(entries[1]);
        queue.AddAnimation(entries[2]);
        return (queue, entries, objects);
    }

    /// <summary>The frame in which each entry became the current one.</summary>
    private static List<long> StartFrames(TweenWorld t, TweenObject queue, int frames)
    {
        var seen = new List<long>();
        TweenData? last = null;
        // Runs after Start and after every step, so a change of entry is recorded with the number
        // of the frame it happened in.
        void Look()
        {
            if (queue.CurrentAnimation != last) { seen.Add(t.World.Clock.Frame); last = queue.CurrentAnimation; }
        }
        queue.Start();
        Look();
        for (int i = 0; i < frames; i++) { t.World.Step(); Look(); }
        return seen;
    }

    [Fact]
    public void Entries_follow_each_other_after_their_durations_of_game_time()
    {
        var t = new TweenWorld(0.25f);
        var (queue, entries, objects) = ThreeEntries(t);
        var frames = StartFrames(t, queue, 30);
        // Started in frame 1; entry 2 one second (4 frames) later, entry 3 two seconds after that.
        Assert.Equal(new long[] { 1, 5, 13 }, frames);
        // Entries leave Tweens when they start, so the queue is empty while CurrentAnimation still
        // refers to the last one.
        Assert.Empty(queue.Tweens);
        Assert.Same(entries[2], queue.CurrentAnimation);
        Assert.All(objects, o => Assert.Equal(new Vec3(4, 0, 0), o.Position));
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void The_manager_starts_its_queues_when_it_starts()
    {
        var t = new TweenWorld(0.25f);
        var manager = t.World.CreateObject("Tweens").Add<global::Kinetta.Kinetta>();
        // Instance is set as soon as the component is added, before a frame has run its start
        // callback.
        Assert.Same(manager, global::Kinetta.Kinetta.Instance);
        var box = t.World.CreateObject("Moved");
        manager.AddObject(t.Runner, Name.Move, FunctionName.Linear, 1f, box, ToFour());
        manager.TweenObjects[0].AddAnimation(t.Runner, Name.Scale, FunctionName.Linear, 1f, box, new object[] { new Vec3(3, 3, 3) });
        t.World.Step(); // start callback: entry 1 plays from progress 0
        Assert.Equal(0f, box.Position.X);
        t.World.Step();
        Assert.Equal(1f, box.Position.X);
        t.World.Step(3); // one second after the start, the scale begins
        Assert.Same(manager.TweenObjects[0].CurrentAnimation!.AnimatedObject, box);
        // The queue started in frame 2, so its first second ends in frame 6, where the scale
        // writes progress 0 and LocalScale is still 1.
        Assert.Equal(Vec3.One, box.LocalScale);
        t.World.Step(4);
        Assert.Equal(new Vec3(3, 3, 3), box.LocalScale);
    }

    [Fact]
    public void A_queue_added_after_the_manager_started_waits_for_its_own_start()
    {
        var t = new TweenWorld(0.25f);
        var manager = t.World.CreateObject("Tweens").Add<global::Kinetta.Kinetta>();
        // This step uses up the manager's start callback, so the queue added next gets no
        // automatic start.
        t.World.Step();
        manager.AddObject(t.Runner, Name.Move, FunctionName.Linear, 1f, t.Target, ToFour());
        t.World.Step(8);
        Assert.Equal(Vec3.Zero, t.Target.Position);
        Assert.Null(manager.TweenObjects[0].CurrentAnimation);
        manager.TweenObjects[0].Start();
        t.World.Step(6);
        Assert.Equal(new Vec3(4, 0, 0), t.Target.Position);
        manager.DeleteObject(manager.TweenObjects[0]);
        Assert.Empty(manager.TweenObjects);
    }

    [Fact]
    public void A_stopped_entry_freezes_yet_the_next_still_starts_on_time()
    {
        var t = new TweenWorld(0.25f);
        var (queue, entries, objects) = ThreeEntries(t);
        queue.Start();
        t.World.Step(2);
        // Halts the current entry's routine at progress 0.5, x = 2, while the handover due in
        // frame 5 goes on counting.
        queue.Stop(t.Runner);
        t.World.Step(2);
        Assert.Equal(2f, objects[0].Position.X);
        Assert.Same(entries[1], queue.CurrentAnimation);
        Assert.Equal(5, t.World.Clock.Frame);
        t.World.Step(10);
        Assert.Equal(2f, objects[0].Position.X);
        Assert.Equal(4f, objects[1].Position.X);
    }

    [Fact]
    public void A_ready_routine_entry_plays_and_the_queue_stops_there()
    {
        var t = new TweenWorld(0.25f);
        // A ready enumerator is handed over without a duration, so the queue has no time at which
        // to move on and leaves the second entry waiting.
        var ready = Animation.Transformation.Move(Function.Linear, 1f, t.Target, ToFour());
        var queue = new TweenObject(t.Runner, ready);
        var other = t.World.CreateObject("Other");
        queue.AddAnimation(t.Runner, Name.Move, FunctionName.Linear, 1f, other, ToFour());
        queue.Start();
        t.World.Step(20);
        Assert.Equal(new Vec3(4, 0, 0), t.Target.Position);
        Assert.Equal(Vec3.Zero, other.Position);
        Assert.Single(queue.Tweens);
        queue.Start(); // a second start plays the waiting entry
        t.World.Step(6);
        Assert.Equal(new Vec3(4, 0, 0), other.Position);
    }

    [Fact]
    public void Play_keeps_the_head_and_a_later_start_replays_nothing_then_advances()
    {
        var t = new TweenWorld(0.25f);
        var (queue, entries, objects) = ThreeEntries(t);
        queue.Play();
        Assert.Same(entries[0], queue.CurrentAnimation);
        Assert.Equal(3, queue.Tweens.Count);
        t.World.Step(8); // entry 1 ran to its end; nothing followed
        Assert.Equal(4f, objects[0].Position.X);
        Assert.Equal(0f, objects[1].Position.X);
        // The marker -1 would be overwritten if the move ran again. The first entry's routine is
        // used up, so Start shows no motion for it but still waits its full second, from frame 9
        // to frame 13.
        objects[0].Position = new Vec3(-1, 0, 0);
        var frames = StartFrames(t, queue, 8);
        Assert.Equal(-1f, objects[0].Position.X); // the finished routine did not run again
        Assert.Single(queue.Tweens);
        Assert.Equal(new long[] { 9, 13 }, frames);
        Assert.Same(entries[1], queue.CurrentAnimation);
    }

    [Theory]
    [InlineData(Timer.Delta)]
    [InlineData(Timer.Unscalled)]
    public void With_time_stopped_the_queue_does_not_advance(Timer timer)
    {
        var t = new TweenWorld(0.25f);
        t.World.Clock.TimeScale = 0f;
        t.World.Step();
        var (queue, entries, objects) = ThreeEntries(t, timer);
        queue.Start();
        t.World.Step(40);
        // The unscaled animation runs to x = 4, but the handover counts game time, which stands
        // still, so the two later entries remain queued.
        Assert.Same(entries[0], queue.CurrentAnimation);
        Assert.Equal(2, queue.Tweens.Count);
        Assert.Equal(timer == Timer.Unscalled ? 4f : 0f, objects[0].Position.X);
        Assert.Equal(0f, objects[1].Position.X);
    }

    [Fact]
    public void An_entry_whose_routine_fails_still_hands_over_after_its_duration()
    {
        var t = new TweenWorld(0.25f);
        // With no Vec3 among the options the routine throws on its first step, yet the handover
        // still comes one second later, in frame 5.
        var broken = new TweenData(t.Runner, Name.Move, FunctionName.Linear, 1f, t.Target, new object[] { Space.Self });
        var queue = new TweenObject(broken);
        var other = t.World.CreateObject("Other");
        queue.AddAnimation(t.Runner, Name.Move, FunctionName.Linear, 1f, other, ToFour());
        var frames = StartFrames(t, queue, 12);
        Assert.Equal(new long[] { 1, 5 }, frames);
        Assert.EndsWith("TWEEN ERROR, add data of type Doorbound.Engine.Maths.Vec3", Assert.Single(t.Errors));
        Assert.Equal(new Vec3(4, 0, 0), other.Position);
    }

    [Fact]
    public void Each_play_announces_the_end_once()
    {
        var t = new TweenWorld(0.5f);
        var data = new TweenData(t.Runner, Name.Move, FunctionName.Linear, 1f, t.Target, ToFour());
        var ends = new List<long>();
        // Subscribed once, the handler stays attached across plays: the first play starts in frame
        // 1 and the second in frame 6.
        data.AnimationEnd += () => ends.Add(t.World.Clock.Frame);
        data.Play();
        t.World.Step(5);
        data.Play();
        t.World.Step(5);
        Assert.Equal(new long[] { 3, 8 }, ends); // two frames of 0.5 s after each play
    }

    [Fact]
    public void Bad_numbers_and_empty_queues_fail_plainly()
    {
        var t = new TweenWorld(0.25f);
        // Both numbers are resolved in the constructor, so one out of range fails there and not
        // later at play time.
        Assert.Throws<IndexOutOfRangeException>(() =>
            new TweenData(t.Runner, (Name)3, FunctionName.Linear, 1f, t.Target, ToFour()));
        Assert.Throws<IndexOutOfRangeException>(() =>
            new TweenData(t.Runner, Name.Move, (FunctionName)7, 1f, t.Target, ToFour()));
        var queue = new TweenObject(t.Runner, Name.Move, FunctionName.Linear, 1f, t.Target, ToFour());
        queue.DeleteAnimation();
        queue.Start(); // empty: nothing happens
        Assert.Null(queue.CurrentAnimation);
        // Unlike Start, which returns quietly on an empty queue, Play and DeleteAnimation need a
        // head entry and throw without one.
        Assert.Throws<InvalidOperationException>(() => queue.Play());
        Assert.Throws<InvalidOperationException>(() => queue.DeleteAnimation());
        queue.Stop(t.Runner); // nothing played: nothing to stop
    }
}
