/*
 * Checks that the object tree, the active state and the component callbacks stay in agreement when
 * objects are destroyed, switched off or moved, and when components arrive late. Tree changes are
 * read directly from Children, RootObjects and ActiveInHierarchy, and callbacks through a
 * Recorder's EventLog. Destruction needs a Step to take effect, whereas activation and
 * re-parenting show in the hierarchy at once.
 */
using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Engine;

/// <summary>What the hierarchy says about objects that go, go quiet or move, and when late-made components start.</summary>
public class HierarchyLifeTests
{
    [Fact]
    public void A_destroyed_object_leaves_its_parents_children_and_the_scene_roots()
    {
        var world = new World();
        var crate = world.CreateObject("Crate");
        var lid = world.CreateObject("Lid", crate);
        var hinge = world.CreateObject("Hinge", crate);
        var door = world.CreateObject("Door");

        lid.Destroy();
        world.Step();
        Assert.Equal(new[] { hinge }, crate.Children);

        crate.Destroy();
        world.Step();
        Assert.Equal(new[] { door }, world.RootObjects);
    }

    [Fact]
    public void Deactivating_an_object_makes_its_whole_subtree_inactive_until_it_is_active_again()
    {
        var world = new World();
        var log = new EventLog();
        var rig = world.CreateObject("Rig");
        var arm = world.CreateObject("Arm", rig);
        var hand = world.CreateObject("Hand", arm);
        var hidden = world.CreateObject("Hidden", arm);
        hidden.SetActive(false);
        // Add on a live object runs create and enable before it returns, and the log is assigned
        // only afterwards. Neither reaches this log, so its first entry is the later disable.
        hand.Add<Recorder>().log = log;

        rig.SetActive(false);
        Assert.False(arm.ActiveInHierarchy);
        Assert.False(hand.ActiveInHierarchy);
        Assert.True(hand.ActiveSelf);
        // No Step has run, so SetActive delivers the callback itself, even two levels below the
        // object that was switched.
        Assert.Equal(new[] { "disable" }, log.Entries);
        Assert.Null(world.FindFirst<Recorder>());

        rig.SetActive(true);
        Assert.True(hand.ActiveInHierarchy);
        Assert.False(hidden.ActiveInHierarchy); // its own flag still holds it back
        Assert.Equal("enable", log.Entries[^1]);
    }

    [Fact]
    public void An_object_moved_under_an_inactive_parent_goes_quiet_and_wakes_when_moved_back()
    {
        var world = new World();
        var log = new EventLog();
        var shelf = world.CreateObject("Shelf");
        shelf.SetActive(false);
        var box = world.CreateObject("Box");
        var inside = world.CreateObject("Inside", box);
        box.Add<Recorder>().log = log;
        world.Step();
        // The first Step has used up the start, so the entries that follow come only from the two
        // moves.
        log.Entries.Clear();

        box.SetParent(shelf);
        Assert.False(box.ActiveInHierarchy);
        Assert.False(inside.ActiveInHierarchy);
        world.Step();
        // The Step added no frame or late entry: a component under an inactive parent is passed
        // over.
        Assert.Equal(new[] { "disable" }, log.Entries);

        box.SetParent(null);
        Assert.True(inside.ActiveInHierarchy);
        world.Step();
        // No second start after waking. Steps are filtered out because 1/60 s frames and 0.02 s
        // steps do not line up, so whether a frame holds one depends on the time carried over.
        Assert.Equal(new[] { "disable", "enable", "frame", "late" }, log.Entries.Where(e => e != "step"));
    }

    /// <summary>Adds a Recorder to its object in its first physics step.</summary>
    private sealed class AddsInStep : Component
    {
        public EventLog log = new();
        public bool done;

        protected internal override void OnPhysicsStep()
        {
            // Physics steps keep coming, and without this guard each of them would add another
            // Recorder.
            if (done) return;
            done = true;
            Owner.Add<Recorder>().log = log;
        }
    }

    [Fact]
    public void A_component_made_in_a_physics_step_starts_before_the_frame_pass_of_that_frame()
    {
        var world = new World(new WorldOptions { FrameTime = 0.02f }); // one physics step a frame
        var adder = world.CreateObject("Spawner").Add<AddsInStep>();
        world.Step();
        Assert.True(adder.done);
        // Create and enable are missing because they ran inside Add, before the Recorder was given
        // this log.
        Assert.Equal(new[] { "start", "frame", "late" }, adder.log.Entries);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_gets_its_start_only_once_enabled()
    {
        var world = new World();
        var log = new EventLog();
        // Built detached so that the log is in place before Spawn triggers the first callbacks.
        var lamp = new SceneObject("Lamp");
        var r = lamp.Add<Recorder>();
        r.log = log;
        world.Spawn(lamp);
        r.ComponentEnabled = false; // queued for its start when it went live, then turned off the same frame
        world.Step(2);
        Assert.Equal(new[] { "create", "enable", "disable" }, log.Entries);

        r.ComponentEnabled = true;
        world.Step();
        // Being enabled again brings the start in the next Step, ahead of the frame callback, and
        // the two frames spent disabled have not used it up.
        Assert.Equal(new[] { "create", "enable", "disable", "enable", "start", "frame", "late" }, log.Entries.Where(e => e != "step"));
    }
}
