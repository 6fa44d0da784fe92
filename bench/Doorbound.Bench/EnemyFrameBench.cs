using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Game.Enemies;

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
        _world = new World(new WorldOptions { CaptureLog = false, FrameTime = 1f / 60 });
        var kinds = new ContentKinds();
        kinds.Components.RegisterAssembly(typeof(Kinetta.Kinetta).Assembly).RegisterAssembly(typeof(Enemy).Assembly);
        new ContentLibrary(ContentRoot.Find(), kinds).LoadScene(_world, "scenes/bench_enemies.json");
        _world.Step(120); // past the start callbacks, the first patrol turns and every list's growth
    }

    /// <summary>600 frames; divide by 600 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Step600Frames() => _world.Step(600);
}
