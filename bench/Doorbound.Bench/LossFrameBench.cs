using BenchmarkDotNet.Attributes;
using Doorbound.Engine;

namespace Doorbound.Bench;

/// <summary>The one frame in which a level is lost, played from its recorded wrong play through the game's own setup.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[MinColumn, MaxColumn]
public class LossFrameBench
{
    private World _world = null!;
    private int _loss;

    /// <summary>The levels whose wrong play ends in a loss.</summary>
    [Params(3, 5)]
    public int Level;

    private string Play => $"level{Level}-wrong.json";

    [GlobalSetup]
    public void FindLoss()
    {
        _loss = GameWorlds.OutcomeFrame(Level, Play, won: false);
        if (_loss < 2) throw new InvalidOperationException($"level {Level}: the wrong play did not lose ({_loss})");
    }

    [IterationSetup]
    public void StartBeforeLoss()
    {
        _world = GameWorlds.Start(Level, Play);
        _world.Step(_loss - 1);
    }

    /// <summary>The frame of the loss.</summary>
    [Benchmark]
    public void LossFrame() => _world.Step();
}
