using Doorbound.Engine;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;

namespace Doorbound.Tests.Game;

/// <summary>A creature with no rules of its own: any killer destroys it whole.</summary>
public sealed class Dummy : Killable { }

/// <summary>
/// Builds level pieces by code the way the scenes lay them out: a static floor whose top is at y = 0,
/// the character (root body with frozen rotation, 0.5 x 1.8 x 0.5 box, ragdoll, model with limbs), the
/// door, killers, and the orthographic main camera at (0, 3, -10) looking along +z.
/// </summary>
public sealed class GameScene
{
    /// <summary>Frame time of every test world: one physics step per frame.</summary>
    public const float FrameTime = 0.02f;

    /// <summary>Height of the character's centre when it rests on the floor.</summary>
    public const float StandY = 0.9f;

    private const string CharacterStates = """
        { "defaultState": "Idle", "states": [ { "name": "Idle", "loop": true }, { "name": "Run", "loop": true }, { "name": "Enter" } ] }
        """;

    private const string DoorStates = """
        { "defaultState": "Closed", "states": [ { "name": "Closed" }, { "name": "Open" }, { "name": "Close" } ] }
        """;

    public GameScene(World? world = null, bool floor = true)
    {
        World = world ?? new World(new WorldOptions { FrameTime = FrameTime });
        if (floor) Floor = Box(World, "Floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
    }

    public World World { get; }
    public SceneObject? Floor { get; }

    /// <summary>The dissolve material handed to every character this scene builds.</summary>
    public Material Dissolve { get; } = new("dissolve", "Dissolve");

    /// <summary>The look of the character before any dissolve.</summary>
    public Material Skin { get; } = new("standard", "Skin");

    /// <summary>A static box (no body): solid, or a trigger volume.</summary>
    public static SceneObject Box(World w, string name, Vec3 position, Vec3 size, bool trigger = false, int layer = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Position = position;
        var c = o.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return w.Spawn(o, parent);
    }

    /// <summary>A static killer of kind T.</summary>
    public T Killer<T>(string name, Vec3 position, Vec3 size, bool trigger) where T : AbstractKiller, new()
    {
        var o = new SceneObject(name);
        o.Position = position;
        var c = o.Add<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        var k = o.Add<T>();
        World.Spawn(o);
        return k;
    }

    /// <summary>The character, built like the real one, with its centre at position.</summary>
    public Player Character(Vec3 position, string name = "Player")
    {
        var root = new SceneObject(name);
        root.Position = position;
        var body = root.Add<PhysicsBody>();
        body.freezeRotationX = body.freezeRotationY = body.freezeRotationZ = true;
        root.Add<BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        root.Add<RagdollController>();
        var player = root.Add<Player>();
        Set(player, "_disintegrationMaterial", Dissolve);
        var model = new SceneObject("Model");
        model.SetParent(root);
        model.Add<Animator>().controller = AnimatorController.Parse(CharacterStates, "character.json");
        Limb(model, "Body", new Vec3(0, 0.2f, 0), new Vec3(0.4f, 0.8f, 0.3f));
        Limb(model, "LegL", new Vec3(-0.1f, -0.5f, 0), new Vec3(0.15f, 0.7f, 0.15f));
        Limb(model, "LegR", new Vec3(0.1f, -0.5f, 0), new Vec3(0.15f, 0.7f, 0.15f));
        World.Spawn(root);
        return player;
    }

    private void Limb(SceneObject model, string name, Vec3 local, Vec3 size)
    {
        var limb = new SceneObject(name);
        limb.SetParent(model);
        limb.LocalPosition = local;
        limb.Add<PhysicsBody>().isKinematic = true;
        limb.Add<BoxCollider>().size = size;
        limb.Add<MeshRenderer>().SharedMaterial = Skin;
    }

    /// <summary>The exit door: a trigger volume and the door's animator.</summary>
    public Exit Door(Vec3 position, Vec3? size = null)
    {
        var o = new SceneObject("Exit");
        o.Position = position;
        var c = o.Add<BoxCollider>();
        c.size = size ?? new Vec3(0.4f, 2f, 1f);
        c.isTrigger = true;
        o.Add<Animator>().controller = AnimatorController.Parse(DoorStates, "door.json");
        var exit = o.Add<Exit>();
        World.Spawn(o);
        return exit;
    }

    /// <summary>The main camera: orthographic, size 5, at (0, 3, -10), looking along +z.</summary>
    public Camera Camera()
    {
        var o = World.CreateObject("Main Camera");
        o.Position = new Vec3(0, 3, -10);
        var cam = o.Add<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5;
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
        return cam;
    }

    /// <summary>Sets a component's setting by its field name, as a scene file would.</summary>
    public static void Set(Component component, string field, object? value) =>
        Settings.Of(component.GetType()).Single(f => f.Name == field).SetValue(component, value);

    /// <summary>Steps for a number of game seconds.</summary>
    public void Seconds(float seconds) => World.Step((int)Math.Round(seconds / FrameTime));

    /// <summary>Counts the door's outcomes and the game time of the first of each.</summary>
    public sealed class Outcomes
    {
        public int Wins, Losses;
        public double WinTime = -1, LoseTime = -1;
    }

    /// <summary>Listens to the door's OnWin and OnLose.</summary>
    public Outcomes Listen(Exit exit)
    {
        var o = new Outcomes();
        exit.OnWin += () => { if (o.Wins++ == 0) o.WinTime = World.Clock.TimeExact; };
        exit.OnLose += () => { if (o.Losses++ == 0) o.LoseTime = World.Clock.TimeExact; };
        return o;
    }

    /// <summary>The door's animator state.</summary>
    public static string DoorState(Exit exit) => exit.Owner.Get<Animator>()!.CurrentState;
}
