namespace Doorbound.Engine.Scenes;

/// <summary>A scene in the build order: a name and what builds its objects in a world.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build);

/// <summary>The build order and the current scene; a load replaces the scene at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _buildOrder = new();
    private int? _pending;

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
