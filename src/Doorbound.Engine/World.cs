using Doorbound.Engine.Analytics;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Randomness;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.Routines;
using Doorbound.Engine.Scenes;
using Doorbound.Engine.Storage;
using Doorbound.Engine.Time;

namespace Doorbound.Engine;

/// <summary>
/// One running game: the services (clocks, routines, scenes, input, log, preferences, systems) and the
/// frame. Objects come and go through it; their components' lives are kept by the world's lifecycle.
/// </summary>
public sealed partial class World
{
    private readonly SceneRoots _roots = new();
    private readonly List<WorldSystem> _systems = new();
    // The frame walks this copy, so a system added during another system's turn (physics, made by the
    // first collider) joins from the next walk on instead of breaking the walk under way.
    private WorldSystem[] _systemWalk = Array.Empty<WorldSystem>();
    private ContentKinds? _contentKinds;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        FrameTime = options.FrameTime;
        Clock = new GameClock();
        Log = options.Log ?? new Log();
        Log.FrameSource = () => Clock.Frame;
        if (options.CaptureLog)
        {
            LogCapture = new MemoryLogSink();
            Log.AddSink(LogCapture);
        }
        Life = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Prefs = options.Preferences ?? new Preferences();
        Random = new SeededRandom(options.Seed);
        Analytics = options.Analytics ?? new AnalyticsClient();
        AddSystem(new Animation.AnimatorSystem());
        AddSystem(new Navigation.NavMesh());
    }

    /// <summary>The world's log.</summary>
    public Log Log { get; }

    /// <summary>Every log line, when the world was made with CaptureLog.</summary>
    public MemoryLogSink? LogCapture { get; }

    /// <summary>Game time, frame time and the physics accumulator.</summary>
    public GameClock Clock { get; }

    /// <summary>The routines and delayed calls of every component.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The build order and scene loads.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The pointer as read at the start of the frame.</summary>
    public Pointer Pointer { get; } = new();

    /// <summary>The size of the drawing surface in pixels.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The persisted preferences.</summary>
    public Preferences Prefs { get; }

    /// <summary>The world's seeded random generator.</summary>
    public SeededRandom Random { get; }

    /// <summary>The analytics client the game reports to (the executable hands in the one of the process).</summary>
    public AnalyticsClient Analytics { get; }

    /// <summary>What the world's content may name: the engine's kinds, and what the executable adds.</summary>
    public ContentKinds ContentKinds => _contentKinds ??= new ContentKinds();

    /// <summary>The particle presets scenes may name; empty until the executable adds the game's.</summary>
    public ParticlePresets ParticlePresets { get; } = new();

    internal Lifecycle Life { get; }

    /// <summary>The game time of one tick, which Step() runs (1/60 s unless set).</summary>
    public float FrameTime { get; set; }

    /// <summary>Raised when code writes the transform of an object (the object whose transform was written).</summary>
    public event Action<SceneObject>? TransformWritten;

    /// <summary>The root objects of the current scene.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots.Scene;

    /// <summary>The root objects kept across scene loads.</summary>
    public IReadOnlyList<SceneObject> PersistentObjects => _roots.Kept;

    /// <summary>The first enabled main camera, or null.</summary>
    public Camera? MainCamera => Life.Cameras.Main;

    // ---- systems ----

    /// <summary>Adds an engine system; it takes its turn in every frame from the next walk of the systems on.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        _systems.Add(system);
        _systemWalk = _systems.ToArray();
        return system;
    }

    /// <summary>The system of type T, or null.</summary>
    public T? GetSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    // ---- creating ----

    /// <summary>Creates an empty object in the current scene (under parent, if given).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Spawn(o, parent);
        return o;
    }

    /// <summary>Puts a detached object tree into the world; its active components get their creation callbacks.</summary>
    public SceneObject Spawn(SceneObject root, SceneObject? parent = null)
    {
        SpawnAll(new[] { root }, parent);
        return root;
    }

    /// <summary>Puts several detached trees into the world, then runs their creation callbacks in order.</summary>
    public void SpawnAll(IReadOnlyList<SceneObject> roots, SceneObject? parent = null)
    {
        foreach (var root in roots)
        {
            if (root.World is not null) throw new InvalidOperationException($"'{root.Name}' is already in a world");
            if (parent is not null && parent.World != this) throw new InvalidOperationException($"parent '{parent.Name}' is not in this world");
            if (root.Parent != parent)
            {
                root.DetachRaw();
                parent?.AttachChildRaw(root);
            }
            if (parent is null) _roots.AddToScene(root);
            StructureChanged();
            root.InitActiveInHierarchy();
            Life.Attach(root);
        }
        foreach (var root in roots) Life.CreateTree(root);
    }

    /// <summary>Copies an object tree (settings copied, internal references re-pointed) and puts the copy in the world.</summary>
    public SceneObject Copy(SceneObject original, Vec3? position = null, Quat? rotation = null, SceneObject? parent = null) =>
        Spawn(Copier.ClonePlaced(original, position, rotation, parent), parent);

    // ---- roots ----

    internal void OnTransformWritten(SceneObject o) => TransformWritten?.Invoke(o);

    internal void AddRoot(SceneObject o)
    {
        _roots.Add(o);
        StructureChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        _roots.Remove(o);
        StructureChanged();
    }

    internal void MakePersistent(SceneObject o)
    {
        _roots.Keep(o);
        StructureChanged();
    }

    internal void UnloadSceneObjects()
    {
        Life.UnloadScene(_roots.Scene);
        _roots.ClearScene();
        StructureChanged();
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(SceneObject o) => Life.Destroy(o);

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component c) => Life.Destroy(c);

    // ---- finding ----

    /// <summary>The first component of type T in the scene, in hierarchy order (active objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => _roots.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in the scene, in hierarchy order (active objects only unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        _roots.CollectAll(list, includeInactive);
        return list;
    }

    /// <summary>Every component of type T in the scene into the caller's list (cleared first), in hierarchy order; allocates nothing once the list has grown.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        _roots.CollectAll(results, includeInactive);
    }

    /// <summary>The object at a path from the scene root, such as "/Level/Door", or null.</summary>
    public SceneObject? FindObject(string path) => _roots.FindObject(path);

    // ---- calling components ----

    /// <summary>
    /// Calls one callback of a component; an exception is logged with the object, component and method,
    /// and the frame goes on.
    /// </summary>
    internal void Invoke<T>(Component target, string methodName, T arg, Action<Component, T> call)
    {
        try
        {
            call(target, arg);
        }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error($"Exception in {target.Owner?.Name}/{target.GetType().Name}.{methodName}: {inner.GetType().Name}: {inner.Message}");
        }
    }
}
