using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using World = Doorbound.Engine.World;

namespace Doorbound.Bench;

/// <summary>
/// A level of many static colliders (pillars that touch nothing) with 30 awake boxes on the floor:
/// one step through our layer against a raw Jitter2 world of the same bodies, same run.
/// </summary>
[MemoryDiagnoser]
public class StaticCollidersBench
{
    private const int Boxes = 30;
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private JWorld _raw = null!;

    /// <summary>Number of static colliders besides the floor.</summary>
    [ParamsSource(nameof(Counts))]
    public int Statics;

    /// <summary>The numbers of static colliders (the dry run takes the smaller).</summary>
    public static IEnumerable<int> Counts => DryRun.Values([1000, 10000], [1000]);

    private static Vec3 Pillar(int i) => new(40 + (i % 100) * 2f, 1, (i / 100) * 2f);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false, FrameTime = 0.02f });
        _physics = _world.Physics();
        _physics.AllowSleeping = false;
        var floor = _world.CreateObject("Floor");
        floor.Position = new Vec3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vec3(20, 1, 20);
        for (int i = 0; i < Statics; i++)
        {
            var o = new SceneObject("Pillar" + i);
            o.Position = Pillar(i);
            o.Add<BoxCollider>().size = new Vec3(0.5f, 2, 0.5f);
            _world.Spawn(o);
        }
        for (int i = 0; i < Boxes; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Position = PhysicsBench.Place(i, Boxes);
            o.Add<BoxCollider>();
            o.Add<PhysicsBody>();
            o.Add<PhysicsBench.StayListener>();
            _world.Spawn(o);
        }

        _raw = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        var f = _raw.CreateRigidBody();
        f.AddShape(new BoxShape(20, 1, 20));
        f.Position = new JVector(0, -0.5f, 0);
        f.MotionType = MotionType.Static;
        for (int i = 0; i < Statics; i++)
        {
            var s = _raw.CreateRigidBody();
            s.AddShape(new BoxShape(0.5f, 2, 0.5f));
            var p = Pillar(i);
            s.Position = new JVector(p.X, p.Y, p.Z);
            s.MotionType = MotionType.Static;
        }
        for (int i = 0; i < Boxes; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1, 1, 1));
            var p = PhysicsBench.Place(i, Boxes);
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        for (int i = 0; i < 200; i++)
        {
            _world.Step();
            _raw.Step(0.02f, false);
        }
    }

    /// <summary>One step through our layer.</summary>
    [Benchmark]
    public void OurStep() => _physics.FixedStep(0.02f);

    /// <summary>One step of a raw Jitter2 world with the same bodies.</summary>
    [Benchmark(Baseline = true)]
    public void RawJitterStep() => _raw.Step(0.02f, false);
}
