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
/// One physics step of a heap of awake boxes on a floor: through our layer (placements, write-back,
/// contacts with stay callbacks, trigger pass) and, beside it, a raw Jitter2 world of the same bodies.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private JWorld _raw = null!;

    /// <summary>Number of dynamic boxes.</summary>
    [Params(30, 200)]
    public int Bodies;

    /// <summary>Counts the stay callbacks so that contact dispatch is part of the cost.</summary>
    public sealed class Listener : Component
    {
        public int Stays;
        protected override void OnCollisionStay(Collision collision) => Stays++;
    }

    private static Vec3 Place(int i) => new((i % 6) * 1.1f - 3, 0.6f + (i / 36) * 1.1f, ((i / 6) % 6) * 1.1f - 3);

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false, FrameTime = 0.02f });
        _physics = _world.Physics();
        _physics.AllowSleeping = false;
        var floor = _world.CreateObject("Floor");
        floor.Position = new Vec3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vec3(40, 1, 40);
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Box" + i) { };
            o.Position = Place(i);
            o.Add<BoxCollider>();
            o.Add<PhysicsBody>();
            o.Add<Listener>();
            _world.Spawn(o);
        }

        _raw = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = new JVector(0, -9.81f, 0) };
        var f = _raw.CreateRigidBody();
        f.AddShape(new BoxShape(40, 1, 40));
        f.Position = new JVector(0, -0.5f, 0);
        f.MotionType = MotionType.Static;
        for (int i = 0; i < Bodies; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1, 1, 1));
            var p = Place(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        // Let the heaps settle into steady contact before measuring.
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
