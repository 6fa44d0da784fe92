using BenchmarkDotNet.Attributes;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>
/// One idle frame of each real level through the game's own setup, long after its start (the tap-to-start
/// blink running): its time and the bytes it allocates, which in steady state should be none.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    private World _world = null!;

    /// <summary>The level played.</summary>
    [Params(1, 2, 3)]
    public int Level;

    [GlobalSetup]
    public void Setup()
    {
        _world = GameWorlds.Start(Level, solution: null);
        _world.Step(600);
    }

    /// <summary>One frame of the idle level.</summary>
    [Benchmark]
    public void IdleFrame() => _world.Step();
}
