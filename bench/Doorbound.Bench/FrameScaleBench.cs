using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Bench;

/// <summary>
/// One engine frame at 100, 1,000 and 10,000 working objects. Each worker turns a child and reads the
/// child's world position (so poses are worked out through a parent), and beside every worker stand
/// nine objects whose components take no part in any pass: their cost should be nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameScaleBench
{
    private World _world = null!;

    /// <summary>Objects that do work each frame.</summary>
    [ParamsSource(nameof(Counts))]
    public int Workers;

    /// <summary>The numbers of workers (the dry run takes the smallest).</summary>
    public static IEnumerable<int> Counts => DryRun.Values([100, 1000, 10000], [100]);

    /// <summary>Turns its object's child and follows where the child ends up in the world.</summary>
    public sealed class Turner : Component
    {
        private SceneObject _arm = null!;
        public float Reach;

        protected override void OnStart() => _arm = Owner.FirstChild!;

        protected override void OnFrame()
        {
            Owner.LocalRotation = Quat.Euler(new Vec3(0, World.Clock.Time * 90f, 0));
            Reach += _arm.Position.X;
        }
    }

    /// <summary>A component with settings only, like a marker or a piece of level data.</summary>
    public sealed class Idle : Component
    {
        public float weight = 1f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false });
        for (int i = 0; i < Workers; i++)
        {
            var o = _world.CreateObject("Worker" + i);
            o.Position = new Vec3(i % 100, 0, i / 100);
            _world.CreateObject("Arm", o).LocalPosition = new Vec3(1, 0, 0);
            o.Add<Turner>();
            for (int k = 0; k < 9; k++) _world.CreateObject("Still" + k, o).Add<Idle>();
        }
        _world.Step(10); // past the start callbacks
    }

    /// <summary>60 frames; divide by 60 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Step60Frames() => _world.Step(60);
}
