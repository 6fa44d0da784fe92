using Doorbound.Engine;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Navigation;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Game.Portals;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>An enemy that never sees anything: for watching the patrol and the death steps on their own.</summary>
public sealed class BlindEnemy : Enemy
{
    public override IReadOnlyList<SceneObject> FindTargets() => Array.Empty<SceneObject>();
}

/// <summary>
/// Builds enemies (a kinematic body the agent carries), turrets and creatures by code the way the prefabs lay them out, on the game scene's floor
/// (top at y = 0, walkable by navigation agents): an enemy's centre stands at y = 0.9 and its head, the origin
/// of its sight, at y = 1.5; a creature is a 0.5 x 1.8 x 0.5 static box.
/// </summary>
public sealed class EnemyScene
{
    /// <summary>Height of the enemy's head, the line it shoots along.</summary>
    public const float HeadY = 1.5f;

    private const string Parameters = """
        { "parameters": [ { "name": "Patrol", "type": "bool" }, { "name": "Rotate", "type": "trigger" },
                          { "name": "Arm", "type": "trigger" }, { "name": "Shoot", "type": "trigger" } ],
          "states": [ { "name": "Idle", "loop": true } ] }
        """;

    public EnemyScene()
    {
        Scene = new GameScene();
        var area = Scene.Floor!.Add<NavArea>();
        area.size = new Vec3(40, 1, 40);
        BulletTemplate = MakeBullet();
    }

    public GameScene Scene { get; }
    public World World => Scene.World;

    /// <summary>
    /// The detached bullet template every shooter here copies: gravity-free, solid core, trigger shell, on layer 2
    /// (which turrets look through, so that their own bullets in flight do not hide their target).
    /// </summary>
    public Bullet BulletTemplate { get; }

    private static Bullet MakeBullet()
    {
        var b = new SceneObject("Bullet") { Layer = 2 };
        b.Add<PhysicsBody>().useGravity = false;
        b.Add<SphereCollider>().radius = 0.06f;
        var shell = b.Add<SphereCollider>();
        shell.radius = 0.12f;
        shell.isTrigger = true;
        return b.Add<Bullet>();
    }

    /// <summary>
    /// An enemy of kind T standing with its centre at (x, 0.9, z), facing +x (heading 90) or another heading;
    /// with a patrol (and its agent) when asked, and a portal traveller whenever it patrols or is asked to. Its
    /// model is its first child, with the animator and the bridge.
    /// </summary>
    public T Enemy<T>(float x, float heading = 90, string name = "Enemy", bool patrol = false, float z = 0,
        Action<SceneObject>? before = null, bool traveller = false) where T : Enemy, new()
    {
        var root = new SceneObject(name);
        root.Position = new Vec3(x, 0.9f, z);
        root.Rotation = Quat.Euler(0, heading, 0);
        // Kinematic: the agent carries it, and it stands still while a portal holds it.
        root.Add<PhysicsBody>().isKinematic = true;
        root.Add<BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        root.Add<RagdollController>();
        if (patrol)
        {
            root.Add<NavAgent>().baseOffset = 0.9f;
            root.Add<EnemyPatrol>();
        }
        var enemy = root.Add<T>();
        GameScene.Set(enemy, "_disintegrationMaterial", Scene.Dissolve);
        GameScene.Set(enemy, "_bullet", BulletTemplate);

        var model = new SceneObject("Model");
        model.SetParent(root, keepWorldPlacement: false);
        model.LocalPosition = new Vec3(0, -0.9f, 0);
        model.Add<Animator>().controller = AnimatorController.Parse(Parameters, "enemy.json");
        GameScene.Set(model.Add<EnemyAnimations>(), "_enemy", enemy);
        var torso = Limb(model, "Body", new Vec3(0, 1.1f, 0), new Vec3(0.4f, 0.7f, 0.3f));
        Limb(model, "LegL", new Vec3(-0.1f, 0.4f, 0), new Vec3(0.15f, 0.7f, 0.15f));
        Limb(model, "LegR", new Vec3(0.1f, 0.4f, 0), new Vec3(0.15f, 0.7f, 0.15f));

        var head = new SceneObject("Head");
        head.SetParent(root, keepWorldPlacement: false);
        head.LocalPosition = new Vec3(0, HeadY - 0.9f, 0);
        var gun = new SceneObject("Gun");
        gun.SetParent(torso, keepWorldPlacement: false);
        gun.LocalPosition = new Vec3(0, 0.3f, 0.3f);
        gun.Add<MeshRenderer>().SharedMaterial = Scene.Skin;
        GameScene.Set(enemy, "_head", head);
        GameScene.Set(enemy, "_gun", gun);
        if (patrol || traveller) root.Add<PortalTraveller>().graphicsObject = model;
        before?.Invoke(root);
        World.Spawn(root);
        return enemy;
    }

    private SceneObject Limb(SceneObject model, string name, Vec3 local, Vec3 size)
    {
        var limb = new SceneObject(name);
        limb.SetParent(model, keepWorldPlacement: false);
        limb.LocalPosition = local;
        limb.Add<PhysicsBody>().isKinematic = true;
        limb.Add<BoxCollider>().size = size;
        limb.Add<MeshRenderer>().SharedMaterial = Scene.Skin;
        return limb;
    }

    /// <summary>A creature that any killer destroys whole: a static 0.5 x 1.8 x 0.5 box centred at position.</summary>
    public Dummy Creature(Vec3 position, string name = "Creature", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Position = position;
        o.Add<BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        var d = o.Add<Dummy>();
        World.Spawn(o);
        return d;
    }

    /// <summary>
    /// A turret at position: a kinematic base (so that contacts on any of its parts reach the turret) and a tower
    /// child 1 unit up, facing +x unless turned; its tower's rays start there.
    /// </summary>
    public Turret Turret(Vec3 position, string name = "Turret", float heading = 90, Action<Turret>? settings = null)
    {
        var root = new SceneObject(name);
        root.Position = position;
        root.Rotation = Quat.Euler(0, heading, 0);
        root.Add<PhysicsBody>().isKinematic = true;
        root.Add<BoxCollider>().size = new Vec3(0.6f, 0.6f, 0.6f);
        var tower = new SceneObject("Tower");
        tower.SetParent(root, keepWorldPlacement: false);
        tower.LocalPosition = new Vec3(0, 1, 0);
        tower.Add<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        var turret = root.Add<Turret>();
        GameScene.Set(turret, "_tower", tower);
        GameScene.Set(turret, "_bullet", BulletTemplate);
        settings?.Invoke(turret);
        World.Spawn(root);
        return turret;
    }

    /// <summary>
    /// A linked pair of portals: trigger boxes on layer 8, 2 x 2 across and 0.5 deep along their forward axes, at the
    /// given places and turns (Euler degrees), each with a screen.
    /// </summary>
    public (Portal A, Portal B) Portals(Vec3 aAt, Vec3 aTurn, Vec3 bAt, Vec3 bTurn)
    {
        Portal End(string name, Vec3 at, Vec3 turn)
        {
            var o = new SceneObject(name) { Layer = 8 };
            o.Position = at;
            o.Rotation = Quat.Euler(turn);
            o.Add<BoxCollider>().size = new Vec3(2, 2, 0.5f);
            var screen = new SceneObject("Screen");
            screen.SetParent(o, keepWorldPlacement: false);
            screen.Add<MeshRenderer>().SharedMaterial = new Material("portal", "Screen " + name);
            var p = o.Add<Portal>();
            p.screen = screen.Get<MeshRenderer>();
            return p;
        }
        var a = End("Portal A", aAt, aTurn);
        var b = End("Portal B", bAt, bTurn);
        a.linkedPortal = b;
        b.linkedPortal = a;
        World.SpawnAll(new[] { a.Owner, b.Owner });
        return (a, b);
    }

    /// <summary>A copy of the bullet template made a child of shooter, placed at position with a velocity.</summary>
    public Bullet Fire(SceneObject shooter, Vec3 position, Vec3 velocity)
    {
        var copy = World.Copy(BulletTemplate.Owner, position, Quat.Identity);
        var bullet = copy.Get<Bullet>()!;
        bullet.SetVelocity(velocity);
        copy.SetParent(shooter, keepWorldPlacement: true);
        return bullet;
    }

    /// <summary>Every log message so far that starts with prefix.</summary>
    public List<string> Lines(string prefix) => World.LogCapture!.Messages.Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Log lines that report an exception.</summary>
    public List<string> Exceptions() => Lines("Exception");

    /// <summary>Steps for a number of game seconds.</summary>
    public void Seconds(float seconds) => Scene.Seconds(seconds);

    /// <summary>Whether the enemy's ragdoll took over: its limbs are free bodies.</summary>
    public static bool Ragdolled(Enemy enemy) =>
        enemy.Owner.FirstChild!.GetAllInDescendants<PhysicsBody>().All(b => !b.IsKinematic);
}
