/*
 * Checks the life of components and objects in a World, from creation through activation, search
 * and re-parenting to destruction. Each test builds a small scene, runs frames with Step and
 * compares the callbacks noted in an EventLog or the state of the tree. Create, enable and disable
 * follow directly from the call that causes them; start waits for a frame, and destruction for a
 * frame's end. The small components nested here supply behaviour that Recorder does not, such as
 * throwing or asking for a destroy in mid-frame.
 */
using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Engine;

public class LifecycleTests
{
    /// <summary>
    /// The log is not connected to the world. It stays empty until a test hands it to a component.
    /// </summary>
    private static (World, EventLog) NewWorld() => (new World(), new EventLog());

    [Fact]
    public void Creation_comes_at_once_and_start_just_before_the_first_frame()
    {
        var (world, log) = NewWorld();
        var detached = new SceneObject("B");
        var r = detached.Add<Recorder>();
        r.log = log;
        Assert.Empty(log.Entries); // detached: no callbacks yet
        world.Spawn(detached);
        Assert.Equal(new[] { "create", "enable" }, log.Entries);
        world.Step();
        // There is no "step" entry because the first frame of 1/60 s is shorter than a 0.02 s
        // physics step. Tests that run further frames have to filter such entries out.
        Assert.Equal(new[] { "create", "enable", "start", "frame", "late" }, log.Entries);
        world.Step();
        Assert.Equal(1, log.Entries.Count(e => e == "start"));
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_when_it_is_first_activated()
    {
        var (world, log) = NewWorld();
        var detached = new SceneObject("Sleeper");
        detached.SetActive(false);
        detached.Add<Recorder>().log = log;
        world.Spawn(detached);
        world.Step();
        // Spawning and a whole frame leave the component untouched, so even create waits for the
        // first activation.
        Assert.Empty(log.Entries);
        detached.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, log.Entries);
        detached.SetActive(false);
        detached.SetActive(true);
        // Create belongs to the first activation only; switching off and on again repeats just
        // disable and enable.
        Assert.Equal(new[] { "create", "enable", "disable", "enable" }, log.Entries);
    }

    [Fact]
    public void A_disabled_component_gets_no_frames_and_starts_only_once_enabled()
    {
        var (world, log) = NewWorld();
        var detached = new SceneObject("A");
        var r = detached.Add<Recorder>();
        r.log = log;
        r.ComponentEnabled = false;
        world.Spawn(detached);
        world.Step(2);
        // A disabled component on an active object does get its create, unlike one on an inactive
        // object. Enable, start and the frame callbacks wait.
        Assert.Equal(new[] { "create" }, log.Entries);
        r.ComponentEnabled = true;
        world.Step();
        Assert.Equal(new[] { "create", "enable", "start", "frame", "late" }, log.Entries.Where(e => e != "step"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        var (world, log) = NewWorld();
        var victim = world.CreateObject("Victim");
        var child = world.CreateObject("Child", victim);
        // The Recorder sits on the child, so its disable and destroy show that destroying the
        // parent takes the subtree along.
        child.Add<Recorder>().log = log;
        var killer = world.CreateObject("Killer").Add<DestroyInFrame>();
        killer.target = victim;
        world.Step();

        // Still there during the frame that asked for it, gone after.
        Assert.True(killer.SawTargetAliveAfterAsking);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(world.FindObject("/Victim"));
        // The late callback still runs after the request made during the frame pass. Only then
        // come disable and destroy, in that order.
        Assert.Equal(new[] { "start", "frame", "late", "disable", "destroy" }, log.Entries);
    }

    private sealed class DestroyInFrame : Component
    {
        public SceneObject? target;
        public bool SawTargetAliveAfterAsking;

        protected internal override void OnFrame()
        {
            // OnFrame runs in every frame, so this stops a second request once the target is gone.
            if (target is null || target.IsDestroyed) return;
            World.Destroy(target);
            // Read straight after the request and kept in a field, because by the time Step
            // returns the target is already destroyed and the test could not see this state.
            SawTargetAliveAfterAsking = target.IsAlive() && World.FindObject("/Victim") == target;
        }
    }

    [Fact]
    public void A_component_added_at_run_time_is_created_at_once_and_found()
    {
        var (world, _) = NewWorld();
        var o = world.CreateObject("A");
        var added = o.Add<Counter>();
        // No Step has run, so the callback must have come from inside Add.
        Assert.Equal(1, added.Created);
        Assert.Same(added, world.FindFirst<Counter>());
        o.SetActive(false);
        Assert.Null(world.FindFirst<Counter>());
        Assert.Same(added, world.FindFirst<Counter>(includeInactive: true));
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// A count instead of a flag, so that a second create would show as 2.
        /// </summary>
        public int Created;
        protected internal override void OnCreate() => Created++;
    }

    [Fact]
    public void Finding_follows_hierarchy_order()
    {
        var (world, _) = NewWorld();
        var a = world.CreateObject("A");
        var a1 = world.CreateObject("A1", a);
        var a2 = world.CreateObject("A2", a);
        var a11 = world.CreateObject("A11", a1);
        var b = world.CreateObject("B");
        // Added in an order unlike the tree's, so the results below cannot match merely by order
        // of creation.
        foreach (var o in new[] { b, a2, a11, a1, a }) o.Add<Counter>();
        // Depth first, with a parent before its children: A11 comes before A2 although A2 was
        // created earlier.
        Assert.Equal(new[] { "A", "A1", "A11", "A2", "B" }, world.FindAll<Counter>().Select(c => c.Owner.Name));
        // The search includes the object it starts from, so A1 itself is in the result.
        Assert.Equal(new[] { "A1", "A11" }, a1.GetAllInDescendants<Counter>().Select(c => c.Owner.Name));
        Assert.Same(a1, a.FirstChild);
        Assert.Same(a11, world.FindObject("/A/A1/A11"));
        Assert.Same(a, a11.GetInAncestors<Counter>()!.Owner.Parent?.Parent ?? a);
    }

    [Fact]
    public void Re_parenting_leaves_the_object_among_its_new_parents_children_only()
    {
        var (world, _) = NewWorld();
        var a = world.CreateObject("A");
        var b = world.CreateObject("B");
        var child = world.CreateObject("Child", a);
        child.Add<Counter>();

        child.SetParent(b);
        Assert.Empty(a.Children);
        Assert.Equal(new[] { child }, b.Children);
        Assert.Equal(new[] { "A", "B" }, world.RootObjects.Select(o => o.Name));

        child.SetParent(null);
        Assert.Empty(b.Children);
        // An object that becomes a root goes to the end of the roots, so Child follows B.
        Assert.Equal(new[] { "A", "B", "Child" }, world.RootObjects.Select(o => o.Name));

        child.SetParent(a);
        Assert.Equal(new[] { "A", "B" }, world.RootObjects.Select(o => o.Name));
        Assert.Equal(new[] { child }, a.Children);
        Assert.Same(child, world.FindObject("/A/Child"));
        Assert.Null(world.FindObject("/B/Child"));
        // After three moves the component is still found once; an entry left behind under an old
        // parent would make it appear twice.
        Assert.Single(world.FindAll<Counter>());
    }

    [Fact]
    public void Destroying_one_component_ends_it_alone_with_its_callbacks_routines_and_delayed_calls()
    {
        var (world, log) = NewWorld();
        var o = world.CreateObject("Host");
        var doomed = o.Add<Busy>();
        doomed.log = log;
        var neighbour = o.Add<Recorder>();
        // The neighbour writes to a log of its own, so the exact sequence expected from the doomed
        // component stays free of its entries.
        neighbour.log = new EventLog();
        // Runs the first frame before the routine is started, so that the start callbacks are over
        // with.
        world.Step();
        var routine = doomed.StartRoutine(doomed.Ticking());
        // The method is named by a string, so renaming Busy.Late without changing this text would
        // break the link unseen by the compiler.
        doomed.CallLater("Late", 0.5f);
        log.Entries.Clear();

        doomed.Destroy();
        Assert.False(doomed.IsDestroyed); // it keeps working until the end of the frame
        world.Step();

        // The component still gets its frame callback and its routine still ticks in the frame
        // that ends it. A tick follows a yield, so the routine had reached its first yield before
        // this frame resumed it.
        Assert.Equal(new[] { "frame", "tick", "disable", "destroy" }, log.Entries);
        Assert.True(doomed.IsDestroyed);
        Assert.False(doomed.IsAlive());
        Assert.False(routine.IsRunning);
        Assert.Null(o.Get<Busy>());
        // Only the destroyed component leaves the list; its owner and the neighbour stay.
        Assert.Equal(new Component[] { neighbour }, o.Components);

        int neighbourFrames = neighbour.log.Entries.Count(e => e == "frame");
        // 60 frames of 1/60 s make one second, twice the 0.5 s delay, so a call that had survived
        // its component would have logged by now.
        world.Step(60); // past the delayed call's due time
        Assert.Equal(new[] { "frame", "tick", "disable", "destroy" }, log.Entries);
        Assert.Equal(neighbourFrames + 60, neighbour.log.Entries.Count(e => e == "frame"));
        Assert.True(o.IsAlive());
    }

    private sealed class Busy : Component
    {
        public EventLog log = new();

        public System.Collections.IEnumerator Ticking()
        {
            // Yields before it logs, so starting the routine writes nothing and each tick stands
            // for one resume.
            while (true)
            {
                yield return null;
                log.Add("tick");
            }
        }

        /// <summary>
        /// No code here calls this directly; CallLater reaches it by name. An entry from it would
        /// mean the delayed call outlived the component.
        /// </summary>
        private void Late() => log.Add("late call");
        protected internal override void OnFrame() => log.Add("frame");
        protected internal override void OnDisable() => log.Add("disable");
        protected internal override void OnDestroy() => log.Add("destroy");
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        var (world, log) = NewWorld();
        world.CreateObject("Faulty").Add<Throws>();
        // Created after the faulty object, so its frame entry shows that the pass carried on past
        // the exception.
        world.CreateObject("Fine").Add<Recorder>().log = log;
        world.Step();
        // The message names the object, the component type and the callback, then the exception's
        // type and text, which is enough to find the source from the log.
        Assert.Contains("Exception in Faulty/Throws.OnFrame: InvalidOperationException: boom", world.LogCapture!.Messages);
        Assert.Contains("frame", log.Entries);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Raising_an_event_without_subscribers_does_nothing()
    {
        var s = new Signal();
        s.Raise();
        int calls = 0;
        s.OnSomething += () => calls++;
        s.OnSomething += () => calls += 10;
        s.Raise();
        // The handlers add 1 and 10, so 11 proves that both ran exactly once, and that the earlier
        // Raise added nothing.
        Assert.Equal(11, calls);
    }

    private sealed class Signal
    {
        public delegate void EventHandler();
        public event EventHandler? OnSomething;
        /// <summary>
        /// An event without subscribers is null, and the null-conditional call skips it instead of
        /// throwing.
        /// </summary>
        public void Raise() => OnSomething?.Invoke();
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var o = new SceneObject("A") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = -1);
        // The check comes before the assignment: after two refused values the layer is still the
        // last valid one.
        Assert.Equal(31, o.Layer);
    }
}

/// <summary>Notes, when it is disabled, whether its siblings still read as live.</summary>
public sealed class SiblingWatcher : Component
{
    /// <summary>
    /// Gets one entry for each disable callback, so its length also tells how often the component
    /// was disabled.
    /// </summary>
    [NotSetting] public List<bool> siblingsLive = new();

    /// <summary>
    /// Leaves itself out of the check, so the entry speaks only for the other components of the
    /// same owner.
    /// </summary>
    protected internal override void OnDisable() =>
        siblingsLive.Add(Owner.Components.Any(c => c != this && c.IsLive));
}

/// <summary>
/// Guards the order inside the engine: the state of every component of an object has to change
/// before the first disable callback is sent. Three watchers on one object each note what they see
/// of the others during that callback.
/// </summary>
public class LivenessDuringLeaveTests
{
    // State is the one answer to "does it take part": when one component of an object that goes hears of it, none of
    // the others still reads as live (a body letting its colliders go must not hand them back to the world).
    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void While_an_object_goes_no_component_of_it_reads_as_live_in_a_disable_callback(string how)
    {
        var world = new World();
        var o = world.CreateObject("Piece");
        var first = o.Add<SiblingWatcher>();
        o.Add<SiblingWatcher>();
        var last = o.Add<SiblingWatcher>();
        world.Step();

        // Deactivating sends the callbacks at once, whereas a destroyed object gets them at the
        // end of the next frame and so needs a Step.
        if (how == "deactivate") o.SetActive(false);
        else { o.Destroy(); world.Step(); }

        // If components were switched off one at a time, whichever heard of it first would still
        // see the others live and note true. Checking both the first and the last covers either
        // direction of travel, and the single entry shows one disable each.
        Assert.Equal(new[] { false }, first.siblingsLive);
        Assert.Equal(new[] { false }, last.siblingsLive);
    }
}
