using System.Reflection;
using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;
using World = Doorbound.Engine.World;

namespace Doorbound.Bench;

/// <summary>
/// One physics step of a real level, 120 frames after its start, through our layer (placements, kinematic bodies
/// following their objects, write-back, contacts and their callbacks, the trigger pass) against, in the same run, a
/// bare Jitter2 world holding copies of the level's bodies and solid shapes as they stand (trigger volumes left
/// out: the bare world has no such thing). The ratio is what the layer adds to a level.
/// </summary>
[MemoryDiagnoser]
public class LevelPhysicsBench
{
    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private JWorld _raw = null!;

    /// <summary>The level, by its scene's name: the crate pit (crates and a cliff), and the gauntlet (everything at once).</summary>
    [Params("combo-crate-pit", "gauntlet")]
    public string Scene = "combo-crate-pit";

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorlds.Start(Scene, play: null);
        _world.Step(120);
        _physics = _world.Physics();
        _raw = Mirror(_physics, _world);
        for (int i = 0; i < 10; i++) _raw.Step(0.02f, false);
    }

    // The bare copy is made through Jitter2's own types: the simulation our layer holds, and each collider's shape.
    private static JWorld Mirror(PhysicsWorld physics, World world)
    {
        var inner = (JWorld)typeof(PhysicsWorld).GetField("_jw", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(physics)!;
        var shapeOf = typeof(Collider).GetField("Shape", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var triggers = new HashSet<RigidBodyShape>();
        foreach (var c in world.FindAll<Collider>(includeInactive: true))
            if (c.IsTrigger && shapeOf.GetValue(c) is RigidBodyShape s) triggers.Add(s);

        var raw = new JWorld { SolveMode = inner.SolveMode, AllowDeactivation = inner.AllowDeactivation, Gravity = inner.Gravity, SubstepCount = inner.SubstepCount };
        foreach (var body in inner.RigidBodies)
        {
            var copy = raw.CreateRigidBody();
            foreach (var s in body.Shapes)
                if (!triggers.Contains(s) && Clone(s) is { } shape) copy.AddShape(shape, MassInertiaUpdateMode.Preserve);
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            copy.MotionType = body.MotionType;
            if (body.MotionType == MotionType.Dynamic) copy.SetMassInertia(body.Mass);
            copy.AffectedByGravity = body.AffectedByGravity;
            copy.Damping = body.Damping;
            copy.AllowedMotion = body.AllowedMotion;
            copy.Friction = body.Friction;
            copy.Restitution = body.Restitution;
            if (body.MotionType != MotionType.Static)
            {
                copy.Velocity = body.Velocity;
                copy.AngularVelocity = body.AngularVelocity;
            }
            if (!body.IsActive && body.MotionType != MotionType.Static) copy.SetActivationState(false);
        }
        return raw;
    }

    private static RigidBodyShape? Clone(RigidBodyShape s) => s switch
    {
        TransformedShape t when Clone(t.OriginalShape) is { } original => new TransformedShape(original, t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        SphereShape p => new SphereShape(p.Radius),
        _ => null,
    };

    /// <summary>One step through our layer.</summary>
    [Benchmark]
    public void OurStep() => _physics.FixedStep(0.02f);

    /// <summary>One step of the bare copy.</summary>
    [Benchmark(Baseline = true)]
    public void RawJitterStep() => _raw.Step(0.02f, false);
}
