/*
 * Measures a single world in which particles, animation and navigation all run together, so the
 * figure is their combined cost. Setup builds that world once and keeps the emitter and the agents
 * in fields; the benchmark then restarts the emitter and, before each step, gives every agent a
 * move. The world is not rebuilt between invocations, so each one carries on from where the last
 * left it.
 */
using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Navigation;
using Doorbound.Engine.Particles;

namespace Doorbound.Bench;

/// <summary>Per-frame cost of the engine parts: a confetti burst, 50 running animators, 50 walking agents.</summary>
[MemoryDiagnoser]
public class PartsBench
{
    private World _world = null!;
    private ParticleEmitter _confetti = null!;
    private readonly List<NavAgent> _agents = new();

    /// <summary>
    /// The rotation starts and ends at 35 degrees, so the 0.4 s loop joins without a jump.
    /// </summary>
    private const string Run = """
        { "states": [ { "name": "Run", "loop": true, "curves": [
            { "target": "Leg", "property": "rotation", "keys": [ { "time": 0, "value": [35, 0, 0] }, { "time": 0.2, "value": [-35, 0, 0] }, { "time": 0.4, "value": [35, 0, 0] } ] },
            { "target": "Leg", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.4, "value": [0, 0.1, 0] } ] } ] } ] }
        """;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { CaptureLog = false });
        _world.ParticlePresets.Add(Doorbound.Game.Flow.Confetti.PresetName, Doorbound.Game.Flow.Confetti.Apply);
        var floor = _world.CreateObject("Floor");
        floor.Add<NavArea>().size = new Vec3(40, 1, 4);
        var controller = AnimatorController.Parse(Run, "run.json");
        for (int i = 0; i < 50; i++)
        {
            var o = _world.CreateObject("Runner" + i);
            // The child's name must match the "target" of the curves in Run.
            _world.CreateObject("Leg", o);
            o.Add<Animator>().controller = controller;
            o.Position = new Vec3(i * 0.5f - 12, 0.5f, 0);
            _agents.Add(o.Add<NavAgent>());
        }
        _confetti = _world.CreateObject("Confetti").Add<ParticleEmitter>();
        _confetti.preset = "confetti";
        _confetti.maxParticles = 1000;
        _confetti.burstCount = 1000;
        _world.Step(10);
    }

    /// <summary>60 frames with a fresh burst and every agent walking; divide by 60 for one frame.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public void Step60Frames()
    {
        _confetti.Play();
        for (int f = 0; f < 60; f++)
        {
            // Integer division picks the direction: frames 0-29 give 0 and +0.02, frames 30-59
            // give 1 and -0.02, so the requested x moves (0.6 each way) cancel out.
            float dx = (f / 30) % 2 == 0 ? 0.02f : -0.02f;
            foreach (var a in _agents) a.Move(new Vec3(dx, 0, 0.01f));
            _world.Step();
        }
    }
}
