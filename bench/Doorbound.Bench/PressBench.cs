using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Game.Portals;

namespace Doorbound.Bench;

/// <summary>
/// What presses cost in a crowded level: the game's stage with Pieces wall pieces and a portal pair for every three
/// of them, pressed and let go on every other frame. 600 frames a run, 300 of them presses.
/// </summary>
[MemoryDiagnoser]
public class PressBench
{
    private World _world = null!;
    private Vec2 _at;

    /// <summary>How many wall pieces stand on the stage.</summary>
    [Params(1, 12, 40)]
    public int Pieces;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), CaptureLog = false }, out var content);
        _world.Spawn(content!.BuildPrefab("prefabs/stage.json"));
        for (int i = 0; i < Pieces; i++)
        {
            var wall = content.BuildPrefab("prefabs/wall_piece.json");
            wall.Position = new Vec3(-6 + i * 12f / Math.Max(1, Pieces - 1), 1.5f, 0.5f);
            _world.Spawn(wall);
        }
        for (int i = 0; i < Math.Max(1, Pieces / 3); i++)
        {
            var a = content.BuildPrefab("prefabs/portal.json");
            var b = content.BuildPrefab("prefabs/portal.json");
            a.Position = new Vec3(-6 + 12f * i / Math.Max(1, Pieces / 3), 5, 0);
            b.Position = new Vec3(-6 + 12f * i / Math.Max(1, Pieces / 3), 6.5f, 0);
            a.Get<Portal>()!.linkedPortal = b.Get<Portal>();
            b.Get<Portal>()!.linkedPortal = a.Get<Portal>();
            _world.SpawnAll(new[] { a, b });
        }
        _world.Step(10);
        var p = _world.MainCamera!.WorldToScreenPoint(new Vec3(-6, 1.5f, 0.5f));
        _at = new Vec2(p.X, p.Y);
        var ray = _world.MainCamera.ScreenPointToRay(_at);
        if (!_world.Physics().Raycast(ray.Origin, ray.Direction, out var hit) || hit.Object.Name != "Wall")
            throw new InvalidOperationException("the bench's press does not land on the first wall");
    }

    [IterationSetup]
    public void Presses()
    {
        var script = new ScriptedPointer();
        for (long f = _world.Clock.Frame + 1; f <= _world.Clock.Frame + 600; f += 2)
            script.PressAt(f, _at.X, _at.Y).ReleaseAt(f + 1, _at.X, _at.Y);
        _world.Pointer.Source = script;
    }

    /// <summary>600 frames; divide by 600 for the per-frame figures.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Step600Frames() => _world.Step(600);
}
