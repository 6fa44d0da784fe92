using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;

namespace Doorbound.Bench;

/// <summary>
/// The per-step portal work of a level with two pairs and three travellers: two travellers held inside a
/// floor portal each (their copies placed and their cut heights written every step and before every cull),
/// a third inside a volume whose pair is already taken, with the cull hook on the camera. 600 frames.
/// </summary>
[MemoryDiagnoser]
public class PortalBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false });
        var cam = _world.CreateObject("Main Camera");
        cam.Position = new Vec3(0, 3, -10);
        cam.Add<Camera>();
        cam.Add<MainCamera>();
        Pair("Violet", -4);
        Pair("Green", 4);
        Traveller("First", new Vec3(-4, 0.5f, 0));
        Traveller("Second", new Vec3(4, 0.5f, 0));
        Traveller("Third", new Vec3(4.3f, 0.5f, 0.2f));
        _world.Step(10); // past the start callbacks and the entries
        int tracked = _world.FindAll<Portal>().Sum(p => p.trackedTravellers.Count);
        if (tracked != 2) throw new InvalidOperationException($"the bench scene tracks {tracked} travellers, not 2");
    }

    private void Pair(string name, float x)
    {
        var floor = End(name + "Floor", new Vec3(x, 0, 0), new Vec3(-90, 0, 0));
        var ceiling = End(name + "Ceiling", new Vec3(x, 6, 0), new Vec3(90, 180, 0));
        var a = floor.Add<Portal>();
        var b = ceiling.Add<Portal>();
        a.linkedPortal = b;
        b.linkedPortal = a;
        a.screen = floor.FirstChild!.Get<MeshRenderer>();
        b.screen = ceiling.FirstChild!.Get<MeshRenderer>();
        _world.SpawnAll(new[] { floor, ceiling });
    }

    private static SceneObject End(string name, Vec3 at, Vec3 turn)
    {
        var o = new SceneObject(name) { Layer = 8 };
        o.Position = at;
        o.Rotation = Quat.Euler(turn);
        o.Add<BoxCollider>().size = new Vec3(1.4f, 2, 1.6f);
        var screen = new SceneObject("Screen");
        screen.SetParent(o, keepWorldPlacement: false);
        var m = new Material("portal");
        m.SetColor("Color_C2BB777A", Rgba.White);
        screen.Add<MeshRenderer>().SharedMaterial = m;
        return o;
    }

    private void Traveller(string name, Vec3 at)
    {
        var o = new SceneObject(name);
        o.Position = at;
        o.Add<PhysicsBody>().useGravity = false;
        o.Add<BoxCollider>().size = new Vec3(0.5f, 0.5f, 0.5f);
        var g = new SceneObject("Graphics");
        g.SetParent(o, keepWorldPlacement: false);
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part" + i);
            part.SetParent(g, keepWorldPlacement: false);
            part.Add<MeshRenderer>().SharedMaterial = new Material("slice");
        }
        o.Add<PortalTraveller>().graphicsObject = g;
        _world.Spawn(o);
    }

    /// <summary>600 frames; divide by 600 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Step600Frames() => _world.Step(600);
}
