using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Bench;

/// <summary>A scene of 1,000 objects, each with a component doing a little per-frame work, stepped 600 frames.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World _world = null!;

    /// <summary>Bobs its object up and down; allocates nothing itself.</summary>
    public sealed class Bob : Component
    {
        private float _phase;

        protected override void OnFrame()
        {
            _phase += World.Clock.DeltaTime;
            var p = Owner.LocalPosition;
            Owner.LocalPosition = new Vec3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false });
        for (int i = 0; i < 1000; i++)
        {
            var o = _world.CreateObject("Box" + i);
            o.Position = new Vec3(i % 40, 0, i / 40);
            o.Add<Bob>();
        }
        _world.Step(10); // past the start callbacks
    }

    /// <summary>600 frames; divide by 600 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Step600Frames() => _world.Step(600);
}
