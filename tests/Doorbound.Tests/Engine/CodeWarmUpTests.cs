using System.Collections;
using System.Runtime;
using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Warming;

namespace Doorbound.Tests.Engine;

/// <summary>
/// The code a scene's components run is compiled by the warm-up on a worker thread, so that their first frames in
/// the world compile nothing on the world's thread: their callbacks, a routine's iterator, a helper they call and
/// framework generics over a value type of their own. Two components of the same shape are run, one warmed and one
/// not; only this thread's compilations are counted, so tests running beside it change nothing.
/// </summary>
public class CodeWarmUpTests
{
    private readonly record struct WarmReading(float Value);
    private readonly record struct ColdReading(float Value);

    private static class WarmSums
    {
        public static float Total(Dictionary<string, WarmReading> readings)
        {
            float total = 0;
            foreach (var r in readings.Values) total += r.Value;
            return total;
        }
    }

    private static class ColdSums
    {
        public static float Total(Dictionary<string, ColdReading> readings)
        {
            float total = 0;
            foreach (var r in readings.Values) total += r.Value;
            return total;
        }
    }

    private sealed class Warm : Component
    {
        private readonly Dictionary<string, WarmReading> _readings = new();
        public float Sum;

        protected internal override void OnCreate() => _readings["a"] = new WarmReading(1);
        protected internal override void OnStart() => StartRoutine(Count());
        protected internal override void OnFrame() => Sum = WarmSums.Total(_readings);

        private IEnumerator Count()
        {
            for (int i = 0; i < 3; i++)
            {
                _readings["r" + i] = new WarmReading(i);
                yield return null;
            }
        }
    }

    private sealed class Cold : Component
    {
        private readonly Dictionary<string, ColdReading> _readings = new();
        public float Sum;

        protected internal override void OnCreate() => _readings["a"] = new ColdReading(1);
        protected internal override void OnStart() => StartRoutine(Count());
        protected internal override void OnFrame() => Sum = ColdSums.Total(_readings);

        private IEnumerator Count()
        {
            for (int i = 0; i < 3; i++)
            {
                _readings["r" + i] = new ColdReading(i);
                yield return null;
            }
        }
    }

    // Methods compiled on this thread while the tree is put into a fresh world and four frames run.
    private static long CompiledWhileRunning(IReadOnlyList<SceneObject> roots)
    {
        var world = new World();
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        world.SpawnAll(roots);
        world.Step(4);
        return JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private static IReadOnlyList<SceneObject> Tree<T>() where T : Component, new()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        child.Add<T>();
        return [root];
    }

    [Fact]
    public async Task A_warmed_tree_compiles_nothing_on_the_world_thread_in_its_first_frames()
    {
        // Unwarmed first: it also compiles the engine's own paths (a world, a spawn, a routine's start) on this thread.
        var cold = Tree<Cold>();
        Assert.True(CompiledWhileRunning(cold) >= 5, "the unwarmed component's code should be compiled in its frames");
        Assert.Equal(4f, cold[0].Children[0].Get<Cold>()!.Sum);

        var warm = Tree<Warm>();
        await Task.Run(() => CodeWarmUp.Prepare(warm));
        Assert.Equal(0, CompiledWhileRunning(warm));
        // Compiling ahead changes nothing of what the component does.
        Assert.Equal(4f, warm[0].Children[0].Get<Warm>()!.Sum);
    }
}
