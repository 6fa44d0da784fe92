using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Doorbound.Engine.Physics;

/// <summary>
/// Compiles the simulation's broad-phase code ahead of the first level: a throwaway Jitter2 world with eight boxes is
/// stepped once on a pool thread. Jitter2 asks for that code to be compiled with full optimisation when first run,
/// so precompiled images cannot hold it, and a fresh process would otherwise compile it in the middle of its first
/// level build. The first real simulation waits for the warm-up to finish before it makes anything, so the
/// simulation's ids are handed out in the same order in every run.
/// </summary>
public static class PhysicsWarmUp
{
    private static Task? _running;

    /// <summary>Starts the warm-up once per process (a call after the first does nothing).</summary>
    public static void Start()
    {
        lock (typeof(PhysicsWarmUp)) _running ??= Task.Run(Run);
    }

    /// <summary>Waits for a started warm-up; returns at once when none was started.</summary>
    internal static void Wait()
    {
        Task? running;
        lock (typeof(PhysicsWarmUp)) running = _running;
        running?.Wait();
    }

    private static void Run()
    {
        try
        {
            var world = new JWorld { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0, -9.81f, 0) };
            // Enough boxes (two stacks side by side) for the tree to weigh a rotation of its nodes, as a level's does.
            for (int i = 0; i < 8; i++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1));
                body.Position = new JVector(i % 2 * 1.5f, i / 2 * 1.01f, 0);
                if (i < 2) body.MotionType = Jitter2.Dynamics.MotionType.Static;
            }
            world.Step(0.02f, false);
            world.Dispose();
        }
        catch (Exception)
        {
            // Only a head start: the real simulation compiles whatever this did not.
        }
    }
}
