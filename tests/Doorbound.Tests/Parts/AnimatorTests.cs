/*
 * Drives animators through whole world frames and checks the poses, colours and states they leave
 * behind. Controllers are mostly parsed from JSON in the tests, hung on small object trees by
 * MakeCharacter and MakeFade, and then advanced with World.Step. Expected values rest on a frame
 * of 1/60 s and on one rule: the frame that enters a state shows it at time 0, and later frames
 * add to it. A play or trigger therefore needs one step to take effect before frames are counted.
 */
using Doorbound.Engine;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Tests.Parts;

public class AnimatorTests
{
    /// <summary>Runs an action in its per-frame callback on one chosen frame, as game code does.</summary>
    private sealed class Caller : Component
    {
        public Action? Next;

        /// <summary>
        /// The action is cleared before it runs, so it happens once, and an action that sets Next
        /// again has its new one kept for the following frame.
        /// </summary>
        protected internal override void OnFrame()
        {
            var a = Next;
            Next = null;
            a?.Invoke();
        }
    }

    // A figure that idles, runs with swinging legs and arms (a 0.4 s loop), and shrinks its body over a second.
    private const string RunAndEnter = """
        {
          "defaultState": "Idle",
          "states": [
            { "name": "Idle", "loop": true,
              "curves": [ { "target": "LegL", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
            { "name": "Run", "loop": true,
              "curves": [
                { "target": "LegL", "property": "rotation",
                  "keys": [ { "time": 0, "value": [35, 0, 0] }, { "time": 0.2, "value": [-35, 0, 0] }, { "time": 0.4, "value": [35, 0, 0] } ] },
                { "target": "LegR", "property": "rotation",
                  "keys": [ { "time": 0, "value": [-35, 0, 0] }, { "time": 0.2, "value": [35, 0, 0] }, { "time": 0.4, "value": [-35, 0, 0] } ] },
                { "target": "ArmL", "property": "rotation",
                  "keys": [ { "time": 0, "value": [-30, 0, 0] }, { "time": 0.2, "value": [30, 0, 0] }, { "time": 0.4, "value": [-30, 0, 0] } ] } ] },
            { "name": "Enter",
              "curves": [ { "target": "Body", "property": "scale",
                            "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 1, "value": [0.6, 0.6, 0.6] } ] } ] }
          ]
        }
        """;

    private sealed class Character
    {
        public required World World;
        public required SceneObject Model;
        public required Animator Animator;
        public required Caller Caller;
        public SceneObject Leg(string name) => Model.Find(name)!;
    }

    /// <summary>
    /// Builds the tree the curves expect: their targets are names of the model's children, while
    /// the caller sits on the parent. The step at the end puts the animator into Idle, so tests
    /// begin from a posed figure.
    /// </summary>
    private static Character MakeCharacter()
    {
        var world = new World();
        var player = world.CreateObject("Player");
        var model = world.CreateObject("Model", player);
        foreach (var part in new[] { "Body", "LegL", "LegR", "ArmL", "ArmR" }) world.CreateObject(part, model);
        var animator = model.Add<Animator>();
        animator.controller = AnimatorController.Parse(RunAndEnter, "run.json");
        var caller = player.Add<Caller>();
        world.Step();
        return new Character { World = world, Model = model, Animator = animator, Caller = caller };
    }

    /// <summary>
    /// Euler angles read back from 0 to 360, so a backward swing is folded to a negative pitch: 325
    /// becomes -35.
    /// </summary>
    private static float PitchOf(SceneObject o)
    {
        float x = o.LocalEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    /// <summary>
    /// The query is lazy and reads the log anew each time it is enumerated, so a count taken
    /// earlier does not change what a later call sees.
    /// </summary>
    private static IEnumerable<string> Warnings(World w) =>
        w.LogCapture!.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    [Fact]
    public void A_state_played_by_name_poses_the_children_in_the_same_frame()
    {
        var c = MakeCharacter();
        Assert.Equal("Idle", c.Animator.CurrentState);
        Assert.Equal(0f, PitchOf(c.Leg("LegL")), 2);

        // Played from a frame callback, the state must still be posed in this same step, so
        // animators have to run after the callbacks. The leg swings 70 degrees in 0.2 s, nearly 6
        // a frame, so the check for 35 would also notice a state that was advanced on entry.
        c.Caller.Next = () => c.Animator.Play("Run");
        c.World.Step();

        Assert.Equal("Run", c.Animator.CurrentState);
        Assert.Equal(35f, PitchOf(c.Leg("LegL")), 1);
        Assert.Equal(-35f, PitchOf(c.Leg("LegR")), 1);
        Assert.Equal(-30f, PitchOf(c.Leg("ArmL")), 1);
    }

    /// <summary>
    /// State time is frames / 60 * speed. In the last row 12 frames at half speed give 0.1 s,
    /// halfway from 35 to -35, which is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 12, -35f)]   // 0.2 s into the run: the left leg has swung back
    [InlineData(2f, 6, -35f)]    // twice as fast: there in half the time
    [InlineData(1f, 24, 35f)]    // 0.4 s: the loop is back at its start
    [InlineData(0.5f, 12, 0f)]   // half speed: midway through the swing
    public void Time_in_a_state_follows_the_speed(float speed, int frames, float pitch)
    {
        var c = MakeCharacter();
        c.Animator.Speed = speed;
        c.Caller.Next = () => c.Animator.Play("Run");
        // This step enters Run at time 0 and is kept apart so that the frames that follow count in
        // full.
        c.World.Step();
        c.World.Step(frames);
        Assert.Equal(pitch, PitchOf(c.Leg("LegL")), 0);
    }

    [Fact]
    public void Playing_the_state_already_playing_does_not_restart_it_but_a_play_from_a_time_does()
    {
        // Eight steps in all bring Run to about 0.12 s, well inside its 0.4 s loop, so a growing
        // StateTime cannot be confused with a wrap to the start.
        var c = MakeCharacter();
        c.Animator.Play("Run");
        c.World.Step(7);
        float before = c.Animator.StateTime;
        c.Animator.Play("Run");
        c.World.Step();
        Assert.True(c.Animator.StateTime > before);

        // Giving a time forces a restart even though Run is current, and the entering frame adds
        // nothing, so the time is exactly 0.
        c.Animator.Play("Run", 0f);
        c.World.Step();
        Assert.Equal(0f, c.Animator.StateTime);
        Assert.Equal(35f, PitchOf(c.Leg("LegL")), 1);
    }

    [Fact]
    public void A_non_looping_state_holds_its_last_pose()
    {
        var c = MakeCharacter();
        c.Animator.Play("Enter");
        // Two seconds, twice the length of Enter, so the scale must be held at its last key and
        // neither loop nor run past it.
        c.World.Step(120);
        Assert.Equal(new Vec3(0.6f, 0.6f, 0.6f), c.Leg("Body").LocalScale);
    }

    [Fact]
    public void A_disabled_animator_keeps_the_last_pose_and_resumes_when_enabled()
    {
        var c = MakeCharacter();
        c.Animator.Play("Run");
        // Five steps leave the leg between two keys, at a pose that neither a restart nor a return
        // to Idle would reproduce.
        c.World.Step(5);
        var pose = c.Leg("LegL").LocalRotation;
        float time = c.Animator.StateTime;

        c.Animator.ComponentEnabled = false;
        c.World.Step(7);
        Assert.Equal(pose, c.Leg("LegL").LocalRotation);
        Assert.Equal(time, c.Animator.StateTime);

        // A limb moved by something else (a ragdoll) is left where it was put.
        c.Leg("LegL").LocalRotation = Quat.Euler(10, 20, 30);
        c.World.Step();
        // The rotation reads back normalised, so the expected value is normalised before the exact
        // comparison.
        Assert.Equal(Quat.Euler(10, 20, 30).Normalized, c.Leg("LegL").LocalRotation);

        c.Animator.ComponentEnabled = true;
        // The first enabled frame writes the pose over the outside change, and the time goes on
        // from where it stopped instead of from 0.
        c.World.Step();
        Assert.NotEqual(Quat.Euler(10, 20, 30).Normalized, c.Leg("LegL").LocalRotation);
        Assert.True(c.Animator.StateTime > time);
    }

    // A fade that goes from clear to black and back on "Out", then waits clear for the next "Out".
    private const string FadeInAndOut = """
        {
          "parameters": [ { "name": "Out", "type": "trigger" } ],
          "defaultState": "Clear",
          "states": [
            { "name": "Clear",
              "curves": [ { "property": "color", "keys": [ { "time": 0, "value": [0, 0, 0, 0] } ] } ] },
            { "name": "FadeOut",
              "curves": [
                { "property": "color",
                  "keys": [ { "time": 0, "value": [0, 0, 0, 0] }, { "time": 0.5, "value": [0, 0, 0, 1] }, { "time": 1, "value": [0, 0, 0, 0] } ] }
              ] }
          ],
          "transitions": [
            { "from": "Clear", "to": "FadeOut", "conditions": [ { "parameter": "Out" } ] },
            { "from": "FadeOut", "to": "Clear", "exitTime": 1 }
          ]
        }
        """;

    /// <summary>
    /// The colour curve names no target and so acts on the animator's own object, which is why the
    /// image sits beside it. The image starts white, so finding it clear after the step proves that
    /// the animator wrote to it.
    /// </summary>
    private static (World world, SceneObject fade, Animator animator, UIImage image) MakeFade()
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var fade = world.CreateObject("Fade", canvas);
        var image = fade.Add<UIImage>();
        image.color = Rgba.White;
        var animator = fade.Add<Animator>();
        animator.controller = AnimatorController.Parse(FadeInAndOut, "fade.json");
        world.Step();
        return (world, fade, animator, image);
    }

    [Fact]
    public void The_fade_trigger_runs_its_transition_once_from_clear_to_black_and_back()
    {
        var (world, _, animator, image) = MakeFade();
        Assert.Equal(Rgba.Clear, image.color);

        // A trigger set between frames is tested in the next step, which enters FadeOut at time 0
        // and uses the trigger up.
        animator.SetTrigger("Out");
        world.Step();
        Assert.Equal("FadeOut", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Out"));

        // 30 frames are 0.5 s, the time of the opaque key.
        world.Step(30);
        Assert.Equal(1f, image.color.A, 2);
        Assert.Equal(0f, image.color.R, 3);

        // This makes 61 frames since entry, one more than the second at which the exit is due, so
        // rounding in the summed time cannot hold the state back.
        world.Step(31);
        Assert.Equal("Clear", animator.CurrentState);
        Assert.Equal(0f, image.color.A, 3);

        // The trigger was used up: no second fade follows.
        bool darkened = false;
        // Two seconds would hold two whole fades. The flag gathers any sign of one, so a fade that
        // began and ended within the loop is still caught.
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            darkened |= image.color.A > 0f || animator.CurrentState != "Clear";
        }
        Assert.False(darkened);
    }

    [Fact]
    public void A_trigger_set_while_its_transition_cannot_fire_waits_until_it_can()
    {
        var (world, _, animator, image) = MakeFade();
        animator.SetTrigger("Out");
        world.Step(10);
        animator.SetTrigger("Out"); // mid-fade: no transition from FadeOut tests it
        // Stops on the frame that arrives in Clear; the waiting trigger fires on the step after
        // it.
        world.StepUntil(() => animator.CurrentState == "Clear", 120);
        world.Step();
        Assert.Equal("FadeOut", animator.CurrentState);
        // 15 frames are 0.25 s, halfway to black, so alpha should be about 0.5; the bound leaves
        // room for rounding.
        world.Step(15);
        Assert.True(image.color.A > 0.4f);
    }

    [Fact]
    public void A_reset_trigger_does_not_fire()
    {
        var (world, _, animator, _) = MakeFade();
        animator.SetTrigger("Out");
        // No frame runs between the two calls, so the transition has had no chance to test the
        // trigger.
        animator.ResetTrigger("Out");
        world.Step(5);
        Assert.Equal("Clear", animator.CurrentState);
    }

    [Theory]
    [InlineData("play", "Opn")]
    [InlineData("trigger", "Inn")]
    [InlineData("bool", "Patrol")]
    [InlineData("reset", "Nope")]
    [InlineData("getbool", "Out")]   // "Out" is a trigger, not a bool
    public void An_unknown_name_warns_once_naming_the_animator_and_the_name_and_changes_nothing(string call, string name)
    {
        var (world, fade, animator, image) = MakeFade();
        // Ten steps put the fade part way, with alpha near 0.3, so a call that restarted the state
        // or wrote a colour would show. No frame runs after the calls, which leaves them as the
        // only possible cause of a change.
        animator.SetTrigger("Out");
        world.Step(10);
        var colour = image.color;
        string state = animator.CurrentState;
        int warningsBefore = Warnings(world).Count();

        // Three identical calls must leave a single warning.
        for (int i = 0; i < 3; i++)
        {
            switch (call)
            {
                case "play": animator.Play(name); break;
                case "trigger": animator.SetTrigger(name); break;
                case "bool": animator.SetBool(name, true); break;
                case "reset": animator.ResetTrigger(name); break;
                // Asking for a trigger as a bool answers false and does not throw.
                case "getbool": Assert.False(animator.GetBool(name)); break;
            }
        }

        var lines = Warnings(world).Skip(warningsBefore).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(fade.Path, line);
        Assert.Contains($"\"{name}\"", line);
        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(colour, image.color);
        Assert.True(animator.StateTime > 0f);
    }

    [Fact]
    public void A_bool_transition_from_any_state_fires_once_and_lets_the_state_play()
    {
        var world = new World();
        var o = world.CreateObject("Enemy");
        var a = o.Add<Animator>();
        a.controller = AnimatorController.Parse("""
            {
              "parameters": [ { "name": "Patrol", "type": "bool" } ],
              "states": [
                { "name": "Stand", "curves": [ { "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] },
                { "name": "Walk", "loop": true, "curves": [ { "property": "position",
                  "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [1, 0, 0] }, { "time": 2, "value": [0, 0, 0] } ] } ] }
              ],
              "transitions": [
                { "from": "*", "to": "Walk", "conditions": [ { "parameter": "Patrol", "value": true } ] },
                { "from": "*", "to": "Stand", "conditions": [ { "parameter": "Patrol", "value": false } ] }
              ]
            }
            """, "enemy.json");
        // Patrol begins false, so the transition to Stand already holds while Stand is the current
        // state.
        world.Step();
        a.SetBool("Patrol", true);
        Assert.True(a.GetBool("Patrol"));
        // One step enters Walk and 30 more give 0.5 s, so x is 0.5. Patrol stays true throughout:
        // if the transition fired again on each frame, Walk would keep restarting and x would stay
        // at 0.
        world.Step(31);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal(0.5f, o.LocalPosition.X, 2);

        a.SetBool("Patrol", false);
        // One frame is enough, as the single key of Stand sets the position back to 0 on entry.
        world.Step();
        Assert.Equal("Stand", a.CurrentState);
        Assert.Equal(0f, o.LocalPosition.X);
    }

    [Fact]
    public void The_door_opens_and_closes_by_name()
    {
        var world = new World();
        var exit = world.CreateObject("Exit");
        var leaf = world.CreateObject("Leaf", exit);
        var a = exit.Add<Animator>();
        a.controller = AnimatorController.Load(ContentFolder.Path("animators", "door.json"));
        world.Step();
        a.Play("Open");
        world.Step(60);
        // 260 is a turn of -100 degrees as it reads back in the range from 0 to 360.
        Assert.Equal(260f, leaf.LocalEulerAngles.Y, 1);
        a.Play("Close");
        world.Step(60);
        // The angle between rotations is compared because a nearly closed door could read as just
        // under 360 instead of 0.
        Assert.Equal(0f, Quat.Angle(Quat.Identity, leaf.LocalRotation), 1);
    }

    [Fact]
    public void A_destroyed_animator_is_no_longer_posed()
    {
        var c = MakeCharacter();
        var system = c.World.GetSystem<AnimatorSystem>()!;
        int count = system.Count;
        // Destroying the model, which carries the animator, must also take it out of the system's
        // count by the end of the next step.
        c.Model.Destroy();
        c.World.Step();
        Assert.Equal(count - 1, system.Count);
    }
}

public class AnimatorCreatedMidFrameTests
{
    /// <summary>Creates an animated object from inside an engine system's turn, as a contact callback may.</summary>
    private sealed class SpawningSystem : WorldSystem
    {
        public Animator? Made;

        /// <summary>
        /// Spawns once, on the first fixed step; until then the world holds no animator.
        /// </summary>
        public override void FixedStep(float dt)
        {
            if (Made is not null) return;
            var o = World.CreateObject("Spawned");
            Made = o.Add<Animator>();
        }
    }

    [Fact]
    public void An_animator_created_during_a_system_turn_does_not_break_the_frame()
    {
        var world = new World();
        var spawner = world.AddSystem(new SpawningSystem());
        world.Step(3);
        Assert.NotNull(spawner.Made);
        // More than one physics step shows that the world kept running after the one that spawned
        // the object.
        Assert.True(world.Clock.PhysicsSteps > 1);
        // An error written to the log also fails the test, even if nothing was thrown out of Step.
        Assert.DoesNotContain(world.LogCapture!.Lines, l => l.Level == Doorbound.Engine.Logging.LogLevel.Error);
    }
}
