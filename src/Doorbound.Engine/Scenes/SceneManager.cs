using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Scenes;

/// <summary>
/// A scene in the build order: a name, what builds its objects in a world, and optionally what builds them as
/// detached trees without a world (so that it can run on a worker thread ahead of the load; see Prebuild).
/// </summary>
public sealed record SceneDefinition(string Name, Action<World> Build, Func<IReadOnlyList<SceneObject>>? BuildDetached = null);

/// <summary>The build order and the current scene; a load replaces the scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _buildOrder = new();
    private int? _pending;
    // Scenes built ahead on a worker thread, by build index, each used by the next load of its scene.
    private readonly Dictionary<int, Task<IReadOnlyList<SceneObject>>> _prebuilt = new();

    internal SceneManager(World world) => _world = world;

    /// <summary>The scenes by build index (0 the loader, then the levels).</summary>
    public IReadOnlyList<SceneDefinition> BuildOrder => _buildOrder;

    /// <summary>Build index of the scene now loaded, or -1 before the first load.</summary>
    public int CurrentIndex { get; private set; } = -1;

    /// <summary>Name of the scene now loaded.</summary>
    public string? CurrentName => CurrentIndex >= 0 ? _buildOrder[CurrentIndex].Name : null;

    /// <summary>Raised after a scene has been loaded, with its build index.</summary>
    public event Action<int>? Loaded;

    /// <summary>Replaces the build order.</summary>
    public void SetBuildOrder(IEnumerable<SceneDefinition> scenes)
    {
        ForgetPrebuilt();
        _buildOrder.Clear();
        _buildOrder.AddRange(scenes);
    }

    /// <summary>Appends a scene to the build order and returns its index.</summary>
    public int Add(string name, Action<World> build)
    {
        _buildOrder.Add(new SceneDefinition(name, build));
        return _buildOrder.Count - 1;
    }

    /// <summary>Asks for the scene at index to replace the current one at the end of this frame.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= _buildOrder.Count)
        {
            _world.Log.Error($"Cannot load scene {index}: the build order has {_buildOrder.Count} scenes");
            return;
        }
        _pending = index;
    }

    /// <summary>Replaces the current scene now (for start-up, outside a frame).</summary>
    public void LoadNow(int index)
    {
        Load(index);
        ApplyPending();
    }

    /// <summary>
    /// Starts building the scene at index on a worker thread, for its next load to put into the world at once (a
    /// level's build takes milliseconds a frame cannot spare; putting the built objects in takes a fraction of one).
    /// The objects are built as detached trees, touching nothing of the world: their creation callbacks, bodies and
    /// everything else run at the load, on the world's thread, in the order an unprepared load has, so a run plays
    /// the same with or without it. A load that comes before the build is done waits for it. Nothing happens for a
    /// scene that cannot be built detached, or one already being built.
    /// </summary>
    public void Prebuild(int index)
    {
        if (index < 0 || index >= _buildOrder.Count || _prebuilt.ContainsKey(index)) return;
        if (_buildOrder[index].BuildDetached is not { } build) return;
        _prebuilt[index] = Task.Run(() =>
        {
            var roots = build();
            // The code of components met for the first time is compiled here too, not in the load's frame.
            Warming.CodeWarmUp.Prepare(roots);
            return roots;
        });
    }

    /// <summary>Whether a build started by Prebuild for the scene at index is waiting for its load.</summary>
    public bool IsPrebuilt(int index) => _prebuilt.ContainsKey(index);

    /// <summary>Waits until every build started by Prebuild has finished (tests and benchmarks, which run faster than real time).</summary>
    public void WaitForPrebuilds()
    {
        foreach (var task in _prebuilt.Values) ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    /// <summary>Drops the scenes built ahead (their files may have changed); a build still running finishes unused.</summary>
    public void ForgetPrebuilt() => _prebuilt.Clear();

    /// <summary>Why the scene now loaded failed to build, or null when it built (the scene is then empty).</summary>
    public SceneFailure? Failure { get; private set; }

    /// <summary>How many scene builds have failed since the world began.</summary>
    public int FailedBuilds { get; private set; }

    internal void ApplyPending()
    {
        if (_pending is not int index) return;
        _pending = null;
        _world.UnloadSceneObjects();
        CurrentIndex = index;
        Failure = null;
        try
        {
            if (_prebuilt.Remove(index, out var prebuilt))
                _world.SpawnAll(prebuilt.GetAwaiter().GetResult());
            else
                _buildOrder[index].Build(_world);
        }
        catch (Exception e)
        {
            // One line per problem, so a scene with three broken settings says all three, each readable.
            var problems = e is Content.ContentException ce
                ? ce.Errors.Select(p => p.ToString()).ToArray()
                : new[] { Logging.Printable.Line($"{e.GetType().Name}: {e.Message}") };
            string name = _buildOrder[index].Name;
            foreach (var problem in problems) _world.Log.Error($"Scene {index} ({name}) failed to build: {problem}");
            Failure = new SceneFailure(index, name, problems);
            FailedBuilds++;
        }
        Loaded?.Invoke(index);
    }
}
