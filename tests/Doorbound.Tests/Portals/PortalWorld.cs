using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Portals;

/// <summary>
/// A small portal stage built by code: no gravity unless asked, the orthographic camera at (0, 0, -10), a
/// pair of portals (trigger boxes 0.5 deep along their forward axis, 2 x 2 across, on layer 8, each with a
/// screen of its own colour) and travellers (a 0.2 box on a dynamic body, with a graphics child at its origin
/// holding two renderers 0.3 above it, the first with two materials).
/// </summary>
public sealed class PortalWorld
{
    public const float FrameTime = 0.02f;
    public static readonly Rgba ColorA = new(1, 0.5f, 0, 1);
    public static readonly Rgba ColorB = new(0, 0.5f, 1, 1);

    public PortalWorld()
    {
        World = new World(new WorldOptions { FrameTime = FrameTime });
        var cam = World.CreateObject("Main Camera");
        cam.Position = new Vec3(0, 0, -10);
        Camera = cam.Add<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 5;
        World.Screen.Width = 1280;
        World.Screen.Height = 720;
    }

    public World World { get; }
    public Camera Camera { get; }

    /// <summary>The log lines written so far, in order.</summary>
    public List<string> Lines => World.LogCapture!.Lines.Select(l => l.Message).ToList();

    /// <summary>A linked pair: A and B at the given poses (Euler degrees), both on, each with its own screen colour.</summary>
    public (Portal A, Portal B) Pair(Vec3 aAt, Vec3 aTurn, Vec3 bAt, Vec3 bTurn, bool enabled = true, float depth = 0.5f)
    {
        var a = PortalObject("A", aAt, aTurn, ColorA, depth);
        var b = PortalObject("B", bAt, bTurn, ColorB, depth);
        var pa = a.Add<Portal>();
        var pb = b.Add<Portal>();
        pa.linkedPortal = pb;
        pb.linkedPortal = pa;
        pa.screen = a.FirstChild!.Get<MeshRenderer>();
        pb.screen = b.FirstChild!.Get<MeshRenderer>();
        pa.Enabled = pb.Enabled = enabled;
        World.SpawnAll(new[] { a, b });
        return (pa, pb);
    }

    private static SceneObject PortalObject(string name, Vec3 at, Vec3 turn, Rgba color, float depth)
    {
        var o = new SceneObject(name) { Layer = 8 };
        o.Position = at;
        o.Rotation = Quat.Euler(turn);
        o.Add<BoxCollider>().size = new Vec3(2, 2, depth);
        var screen = new SceneObject("Screen");
        screen.SetParent(o, keepWorldPlacement: false);
        var material = new Material("portal", "Screen");
        material.SetColor("Color_C2BB777A", color);
        screen.Add<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A traveller at a position, with gravity off, no drag, and two renderers (three materials).</summary>
    public PortalTraveller Traveller(Vec3 at, Vec3? turn = null, string name = "T", float yOffset = 0f, bool gravity = false)
    {
        var o = new SceneObject(name);
        o.Position = at;
        o.Rotation = Quat.Euler(turn ?? Vec3.Zero);
        var body = o.Add<PhysicsBody>();
        body.useGravity = gravity;
        body.angularDrag = 0;
        o.Add<BoxCollider>().size = new Vec3(0.2f, 0.2f, 0.2f);
        var graphics = new SceneObject("Graphics");
        graphics.SetParent(o, keepWorldPlacement: false);
        var first = new SceneObject("Body");
        first.SetParent(graphics, keepWorldPlacement: false);
        first.LocalPosition = new Vec3(0, 0.3f, 0);
        first.Add<MeshRenderer>().sharedMaterials = new[] { new Material("slice", "Skin"), new Material("slice", "Cloth") };
        var second = new SceneObject("Hat");
        second.SetParent(first, keepWorldPlacement: false);
        second.Add<MeshRenderer>().SharedMaterial = new Material("slice", "Hat");
        var t = o.Add<PortalTraveller>();
        t.graphicsObject = graphics;
        if (yOffset != 0) Settings.Of(typeof(PortalTraveller)).Single(f => f.Name == "_teleportationYOffset").SetValue(t, yOffset);
        World.Spawn(o);
        return t;
    }

    /// <summary>Places an object directly (a placement, not a physics move).</summary>
    public static void Place(PortalTraveller t, float x, float y, float z) => t.Owner.Position = new Vec3(x, y, z);

    /// <summary>The screen colour a portal shows now.</summary>
    public static Rgba ScreenOf(Portal p) => p.screen!.Material!.GetColor("Color_C2BB777A");

    /// <summary>Number of objects named like the traveller's graphics copy, anywhere in the world.</summary>
    public int Copies(PortalTraveller t) =>
        World.RootObjects.Sum(r => Count(r, t.graphicsObject!.Name)) - 1;

    private static int Count(SceneObject o, string name) => (o.Name == name ? 1 : 0) + o.Children.Sum(c => Count(c, name));
}

/// <summary>Counts a traveller's events.</summary>
public sealed class TravellerEvents
{
    public int Enters, Exits;

    public TravellerEvents(PortalTraveller t)
    {
        t.OnEnter += () => Enters++;
        t.OnExit += () => Exits++;
    }
}
