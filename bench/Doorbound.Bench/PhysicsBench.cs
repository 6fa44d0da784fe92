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
/// One physics step of a heap of boxes on a floor, awake (sleeping switched off) or resting (every box
/// asleep): through our layer (placements, write-back, contacts and their callbacks, trigger pass) and,
/// beside it in the same run, a raw Jitter2 world of the same bodies. The ratio of the two is the figure.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private JWorld _raw = null!;

    /// <summary>Number of dynamic boxes.</summary>
    [ParamsSource(nameof(Sizes))]
    public int Bodies;

    /// <summary>The heap sizes (the dry run takes the smallest: a big heap takes long only to settle).</summary>
    public static IEnumerable<int> Sizes => DryRun.Values([30, 200, 1000, 10000], [30]);

    /// <summary>True: every box has fallen asleep before measuring; false: sleeping is off.</summary>
    [Params(false, true)]
    public bool Resting;

    /// <summary>Counts the stay callbacks so that contact dispatch is part of the cost of an awake heap.</summary>
    public sealed class StayListener : Component
    {
        public int Stays;
        protected override void OnCollisionStay(Collision collision) => Stays++;
    }

    /// <summary>Counts touches begun and ended: a resting box's usual listener, which has nothing to hear at rest.</summary>
    public sealed class TouchListener : Component
    {
        public int Touches;
        protected override void OnCollisionBegin(Collision collision) => Touches++;
        protected override void OnCollisionEnd(Collision collision) => Touches--;
    }

    internal static Vec3 Place(int i, int bodies)
    {
        // Four layers of columns on a square grid.
        int side = (int)MathF.Ceiling(MathF.Sqrt(bodies / 4f));
        int column = i / 4, layer = i % 4;
        float half = side * 1.1f / 2;
        return new Vec3((column % side) * 1.1f - half, 0.5f + layer * 1.02f, (column / side) * 1.1f - half);
    }

    internal static float FloorSize(int bodies) => MathF.Ceiling(MathF.Sqrt(bodies / 4f)) * 1.1f + 10;

    [GlobalSetup]
    public void Setup()
    {
        float floorSize = FloorSize(Bodies);
        _world = new World(new WorldOptions { CaptureLog = false, FrameTime = 0.02f });
        _physics = _world.Physics();
        _physics.AllowSleeping = Resting;
        var floor = _world.CreateObject("Floor");
        floor.Position = new Vec3(0, -0.5f, 0);
        floor.Add<BoxCollider>().size = new Vec3(floorSize, 1, floorSize);
        for (int i = 0; i < Bodies; i++)
        {
            var o = new SceneObject("Box" + i);
            o.Position = Place(i, Bodies);
            o.Add<BoxCollider>();
            o.Add<PhysicsBody>();
            if (Resting) o.Add<TouchListener>();
            else o.Add<StayListener>();
            _world.Spawn(o);
        }

        _raw = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = Resting, Gravity = new JVector(0, -9.81f, 0) };
        var f = _raw.CreateRigidBody();
        f.AddShape(new BoxShape(floorSize, 1, floorSize));
        f.Position = new JVector(0, -0.5f, 0);
        f.MotionType = MotionType.Static;
        for (int i = 0; i < Bodies; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1, 1, 1));
            var p = Place(i, Bodies);
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        // Let the heaps settle into steady contact (and, resting, fall asleep) before measuring.
        for (int i = 0; i < 200; i++)
        {
            _world.Step();
            _raw.Step(0.02f, false);
        }
        if (Resting)
        {
            for (int i = 0; i < 2000 && (_raw.RigidBodies.ActiveCount > 0 || AnyAwake()); i++)
            {
                _world.Step();
                _raw.Step(0.02f, false);
            }
            if (_raw.RigidBodies.ActiveCount > 0 || AnyAwake()) throw new InvalidOperationException("the heap did not fall asleep");
        }
    }

    private bool AnyAwake()
    {
        foreach (var b in _world.FindAll<PhysicsBody>())
            if (!b.IsSleeping) return true;
        return false;
    }

    private readonly List<double> _ratios = new();

    /// <summary>
    /// One step of each world in turn, each timed: the "// ours / bare" line after the run is the median of the
    /// step-by-step ratios, which the load of a shared machine moves far less than the ratio of two benchmarks run
    /// one after the other.
    /// </summary>
    [Benchmark]
    public void InTurn()
    {
        long a = System.Diagnostics.Stopwatch.GetTimestamp();
        _physics.FixedStep(0.02f);
        long b = System.Diagnostics.Stopwatch.GetTimestamp();
        _raw.Step(0.02f, false);
        long c = System.Diagnostics.Stopwatch.GetTimestamp();
        if (c > b) _ratios.Add((double)(b - a) / (c - b));
    }

    [GlobalCleanup(Target = nameof(InTurn))]
    public void ReportInTurn()
    {
        if (_ratios.Count == 0) return;
        _ratios.Sort();
        Console.WriteLine($"// ours / bare: Bodies={Bodies} Resting={Resting}: median {_ratios[_ratios.Count / 2]:F3} over {_ratios.Count} step pairs");
    }

    /// <summary>One step through our layer.</summary>
    [Benchmark]
    public void OurStep() => _physics.FixedStep(0.02f);

    /// <summary>One step of a raw Jitter2 world with the same bodies.</summary>
    [Benchmark(Baseline = true)]
    public void RawJitterStep() => _raw.Step(0.02f, false);
}
