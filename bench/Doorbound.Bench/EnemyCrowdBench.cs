using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Game.Enemies;

namespace Doorbound.Bench;

/// <summary>
/// One frame of a scene with a crowd of guards (content/scenes/bench_crowd.json, the guard copied to make 1, 10
/// or 50) and the character hidden behind cover: every guard picks its candidates, sorts them and casts its sight
/// ray each frame. The cost per guard should stay the same whatever the size of the crowd.
/// </summary>
[MemoryDiagnoser]
public class EnemyCrowdBench
{
    private World _world = null!;

    /// <summary>Guards in the scene.</summary>
    [Params(1, 10, 50)]
    public int Enemies;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), CaptureLog = false }, out var content);
        content!.LoadScene(_world, "scenes/bench_crowd.json");
        var guard = _world.FindObject("/Guard")!;
        // Rows of ten across the floor, facing the cover.
        for (int i = 1; i < Enemies; i++)
            _world.Copy(guard, new Vec3(-4 + (i % 10) * 1.2f, 0.9f, -1.5f + (i / 10) * 0.7f), guard.Rotation);
        _world.Step(120); // past the start callbacks and every list's growth
        int guards = _world.FindAll<Enemy>().Count;
        if (guards != Enemies) throw new InvalidOperationException($"the scene has {guards} guards, not {Enemies}");
    }

    /// <summary>60 frames; divide by 60 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Step60Frames() => _world.Step(60);
}
