using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Bench;

/// <summary>
/// The whole frame of a scene with four enemies, two turrets and a spawner (content/scenes/bench_enemies.json):
/// every enemy searches the scene and casts its sight ray each frame, the patrols probe and walk, the turrets
/// search for creatures and sweep, and the spawner's timer runs.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBench
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), CaptureLog = false }, out var content);
        content!.LoadScene(_world, "scenes/bench_enemies.json");
        _world.Step(120); // past the start callbacks, the first patrol turns and every list's growth
    }

    /// <summary>600 frames; divide by 600 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Step600Frames() => _world.Step(600);
}
