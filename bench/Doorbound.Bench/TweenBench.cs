using System.Collections;
using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Kinetta;

namespace Doorbound.Bench;

/// <summary>
/// 10,000 cycling Move routines, stepped 600 frames. Each step hands out the elapsed time at its wait in a
/// box the routine made once, so a frame should allocate nothing.
/// The null-yield case measures the scheduler alone.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 10_000;
    private World _moves = null!;
    private World _bare = null!;

    /// <summary>Runs the routines; does nothing itself.</summary>
    public sealed class Host : Component { }

    [GlobalSetup]
    public void Setup()
    {
        _moves = new World(new WorldOptions { CaptureLog = false });
        var host = _moves.CreateObject("Host").Add<Host>();
        FunctionHandler ease = Function.EaseInOut;
        for (int i = 0; i < Count; i++)
        {
            var o = _moves.CreateObject("Box" + i);
            host.StartRoutine(Animation.Transformation.Move(ease, 1f, o, new object[] { new Vec3(i, 1, 0), true }));
        }
        _moves.Step(10);

        _bare = new World(new WorldOptions { CaptureLog = false });
        var bareHost = _bare.CreateObject("Host").Add<Host>();
        for (int i = 0; i < Count; i++) bareHost.StartRoutine(Forever());
        _bare.Step(10);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>600 frames of 10,000 Move routines; figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Move10000() => _moves.Step(600);

    /// <summary>600 frames of 10,000 routines that only wait a frame; figures are per frame.</summary>
    [Benchmark(OperationsPerInvoke = 600)]
    public void Yield10000() => _bare.Step(600);
}
