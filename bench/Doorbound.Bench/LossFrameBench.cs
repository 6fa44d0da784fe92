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

    /// <summary>Levels whose wrong play ends in a loss, by scene name: a fall, a saw, a guard's shot, the hatch's soldier, the last level.</summary>
    [Params("level3", "level5", "level9", "hatch", "gauntlet")]
    public string Scene = "level3";

    private string Play => Scene + "-wrong.json";

    [GlobalSetup]
    public void FindLoss()
    {
        _loss = GameWorlds.OutcomeFrame(Scene, Play, won: false);
        if (_loss < 2) throw new InvalidOperationException($"{Scene}: the wrong play did not lose ({_loss})");
    }

    [IterationSetup]
    public void StartBeforeLoss()
    {
        _world = GameWorlds.Start(Scene, Play);
        _world.Step(_loss - 1);
    }

    /// <summary>The frame of the loss.</summary>
    [Benchmark]
    public void LossFrame() => _world.Step();
}
