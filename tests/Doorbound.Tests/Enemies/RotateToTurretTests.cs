/*
 * Checks the component that turns a character's bone toward a turret after the animator has posed
 * it. Character builds a root with the component, a model with the animator and a spine below it,
 * and writes the private settings before the tree is spawned. The animator sets the spine to the
 * same lean each frame, so a bone still at Animated after stepping means the component left it
 * alone. Off measures the angle between the bone and an expected world rotation.
 */
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>The bone that turns toward the first turret, on top of the animated pose.</summary>
public sealed class RotateToTurretTests
{
    // The animator holds the spine at a 10-degree lean every frame.
    private const string Lean = """
        { "states": [ { "name": "Lean", "loop": true,
            "curves": [ { "target": "Spine", "property": "rotation", "keys": [ { "time": 0, "value": [10, 0, 0] } ] } ] } ] }
        """;

    /// <summary>
    /// World rotation of the untouched spine: the character's heading of 90 degrees applied on top
    /// of the local 10-degree lean.
    /// </summary>
    private static readonly Quat Animated = Quat.Euler(0, 90, 0) * Quat.Euler(10, 0, 0);

    /// <summary>A character at (0, 0.9, 0) facing +x whose model's spine the component turns.</summary>
    private static (RotateToTurret Look, SceneObject Bone) Character(EnemyScene s, float speed, Vec3 offset = default, int mask = 1)
    {
        var root = new SceneObject("Character");
        root.Position = new Vec3(0, 0.9f, 0);
        root.Rotation = Quat.Euler(0, 90, 0);
        var model = new SceneObject("Model");
        // The model takes on the root's placement. Keeping its world placement would cancel the
        // root's heading, and the spine would no longer match Animated.
        model.SetParent(root, keepWorldPlacement: false);
        model.Add<Animator>().controller = AnimatorController.Parse(Lean, "lean.json");
        var spine = new SceneObject("Spine");
        spine.SetParent(model, keepWorldPlacement: false);
        var look = root.Add<RotateToTurret>();
        GameScene.Set(look, "_bone", spine);
        GameScene.Set(look, "_rotationSpeed", speed);
        GameScene.Set(look, "_offset", offset);
        // The default mask of 1 has just bit 0 set, which stands for layer 0; layer 3 would need 1
        // << 3 = 8.
        GameScene.Set(look, "_obstacleMask", mask);
        s.World.Spawn(root);
        return (look, spine);
    }

    // The turret's own parts lie on layer 3, outside the obstacle mask (layer 0).
    private static Turret Turret(EnemyScene s, Vec3 at, string name = "Turret")
    {
        return s.Turret(at, name, settings: t => { t.Owner.Layer = 3; t.Tower!.Layer = 3; });
    }

    private static float Off(SceneObject bone, Quat q) => Quat.Angle(bone.Rotation, q);

    [Fact]
    public void A_turret_behind_the_character_leaves_the_bone_to_the_animator()
    {
        var s = new EnemyScene();
        // A speed of 50 at 0.02 seconds a frame gives a step of 1, the whole turn in a single
        // frame, so any turning would show in full.
        var (_, bone) = Character(s, 50);
        Turret(s, new Vec3(-3, 2, 0));

        s.World.Step(5);

        Assert.True(Off(bone, Animated) < 0.01f);
    }

    [Fact]
    public void A_level_turret_turns_the_bone_by_the_offset_alone()
    {
        var s = new EnemyScene();
        // The turret's own position (its base) is level with the character's.
        var (look, bone) = Character(s, 50, new Vec3(0, 30, 0));
        Turret(s, new Vec3(3, 0.9f, 0));

        s.World.Step(3);

        var e = Animated.EulerAngles;
        // The offset is added to the world Euler angles of the animated pose: (10, 90, 0) becomes
        // (10, 120, 0).
        var expected = Quat.Euler(e.X, e.Y + 30, e.Z);
        Assert.True(Off(bone, expected) < 0.05f, bone.Rotation.EulerAngles.ToString());
        Assert.True(Quat.Angle(look.FinalRotation, expected) < 0.05f);
    }

    [Fact]
    public void A_wall_on_the_obstacle_layers_hides_the_turret()
    {
        var s = new EnemyScene();
        var (_, bone) = Character(s, 50, new Vec3(0, 30, 0));
        Turret(s, new Vec3(3, 0.9f, 0));
        GameScene.Box(s.World, "Wall", new Vec3(1.5f, 1, 0), new Vec3(0.2f, 3, 2));

        s.World.Step(5);

        Assert.True(Off(bone, Animated) < 0.01f);
    }

    [Fact]
    public void Once_the_turret_is_destroyed_the_bone_returns_to_its_animated_pose_at_once()
    {
        var s = new EnemyScene();
        var (_, bone) = Character(s, 50, new Vec3(0, 30, 0));
        var turret = Turret(s, new Vec3(3, 0.9f, 0));
        s.World.Step(5);
        // Proves that the 30-degree offset had been applied, so the return to the animated pose
        // below is a real change.
        Assert.True(Off(bone, Animated) > 29f);

        turret.Owner.Destroy();
        s.World.Step(2);

        Assert.True(Off(bone, Animated) < 0.01f);
    }

    [Fact]
    public void Only_the_first_turret_of_the_scene_is_ever_looked_at()
    {
        var s = new EnemyScene();
        // Added before Second, so it is the one the component holds on to, even though Second
        // stands ahead in plain view.
        var first = Turret(s, new Vec3(-3, 0.9f, 0), "First"); // behind: never visible
        Turret(s, new Vec3(3, 0.9f, 0), "Second");
        var (look, bone) = Character(s, 50, new Vec3(0, 30, 0));

        s.World.Step(5);

        Assert.Same(first.Owner, look.Turret);
        Assert.True(Off(bone, Animated) < 0.01f);
    }

    [Fact]
    public void At_a_speed_of_2_and_50_frames_a_second_each_frame_covers_4_percent_of_the_remaining_turn()
    {
        var s = new EnemyScene();
        var (look, bone) = Character(s, 2);
        // With a speed of 2 a frame covers 2 * 0.02 = 0.04 of the way, so 25 degrees would shrink
        // to 24 and then to 23.04.
        Turret(s, new Vec3(3, 4, 0)); // above: a pitch of its own

        var remaining = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            s.World.Step();
            remaining.Add(Quat.Angle(bone.Rotation, look.FinalRotation));
        }

        Assert.True(remaining[0] > 20f, remaining[0].ToString());
        // A steady ratio also shows that the component goes on from its own last rotation.
        // Starting from the animator's pose each frame would leave the same angle every time.
        for (int i = 1; i < remaining.Count; i++)
            Assert.Equal(0.96, remaining[i] / remaining[i - 1], 3);
    }
}
