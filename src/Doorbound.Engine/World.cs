using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Randomness;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.Routines;
using Doorbound.Engine.Scenes;
using Doorbound.Engine.Storage;
using Doorbound.Engine.Time;

namespace Doorbound.Engine;

/// <summary>How a world is set up: its fixed frame time, preferences, seed and log capture.</summary>
public sealed class WorldOptions
{
    /// <summary>Frame time used by Step() without an argument; headless runs always use it.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The persisted preferences; in memory when not given.</summary>
    public Preferences? Preferences { get; init; }

    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Keep every log line in memory (LogCapture), as tests do.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>The log to use (so that files read before the world exists can report into it); a new one when not given.</summary>
    public Log? Log { get; init; }
}

/// <summary>
/// One running game: objects and their components, the clocks, routines, scenes, input, log, preferences
/// and the engine's systems, stepped one frame at a time in a fixed order.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _persistent = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _componentsRemoved;
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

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
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Prefs = options.Preferences ?? new Preferences();
        Random = new SeededRandom(options.Seed);
        // Present from the start: a system added in the middle of a frame's system loop would break it.
        AddSystem(new Animation.AnimatorSystem());
        AddSystem(new Navigation.NavMesh());
    }

    public Log Log { get; }

    /// <summary>Every log line, when the world was made with CaptureLog.</summary>
    public MemoryLogSink? LogCapture { get; }

    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public Pointer Pointer { get; } = new();
    public Screen Screen { get; } = new();
    public Preferences Prefs { get; }
    public SeededRandom Random { get; }

    /// <summary>The frame time Step() uses.</summary>
    public float FrameTime { get; set; }

    /// <summary>Draws the frame after the before-cull callbacks; the desktop sets it, headless runs leave it empty.</summary>
    public Action<World>? Drawer { get; set; }

    /// <summary>Raised when code writes the transform of an object (the object whose transform was written).</summary>
    public event Action<SceneObject>? TransformWritten;

    /// <summary>The root objects of the current scene.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>The root objects kept across scene loads.</summary>
    public IReadOnlyList<SceneObject> PersistentObjects => _persistent;

    /// <summary>The first enabled main camera, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsLive && c.isMain) return c;
            return null;
        }
    }

    // ---- systems ----

    /// <summary>Adds an engine system; it takes its turn in every frame from now on.</summary>
    public T AddSystem<T>(T system) where T : WorldSystem
    {
        system.World = this;
        _systems.Add(system);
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
            if (parent is null) _roots.Add(root);
            root.InitActiveInHierarchy();
            Attach(root);
        }
        foreach (var root in roots) CreateTree(root);
    }

    private void Attach(SceneObject o)
    {
        o.World = this;
        foreach (var c in o.Components) Register(c);
        foreach (var child in o.Children) Attach(child);
    }

    private void Register(Component c)
    {
        _components.Add(c);
        if (c is Camera cam) _cameras.Add(cam);
    }

    private void CreateTree(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        CreateComponentsOf(o);
        foreach (var child in o.Children.ToArray()) CreateTree(child);
    }

    private void CreateComponentsOf(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c.IsCreated || c.IsDestroyed) continue;
            c.IsCreated = true;
            Invoke(c, nameof(Component.OnCreate), 0, static (x, _) => x.OnCreate());
            RefreshLive(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.Owner.ActiveInHierarchy)
        {
            c.IsCreated = true;
            Invoke(c, nameof(Component.OnCreate), 0, static (x, _) => x.OnCreate());
            RefreshLive(c);
        }
    }

    /// <summary>Copies an object tree (settings copied, internal references re-pointed) and puts the copy in the world.</summary>
    public SceneObject Copy(SceneObject original, Vec3? position = null, Quat? rotation = null, SceneObject? parent = null)
    {
        var copy = Copier.CloneDetached(original);
        if (parent is null)
        {
            // Without a parent the copy is a root, placed where the original is in the world.
            copy.SetWorldPlacementRaw(original.Position, original.Rotation);
            copy.LocalScale = original.LossyScale;
        }
        if (position is { } p || rotation is { } r)
        {
            var pos = position ?? (parent is null ? copy.LocalPosition : parent.TransformPoint(copy.LocalPosition));
            var rot = rotation ?? (parent is null ? copy.LocalRotation : parent.Rotation * copy.LocalRotation);
            if (parent is null) copy.SetWorldPlacementRaw(pos, rot);
            else
            {
                copy.SetLocalRaw(parent.InverseTransformPoint(pos), (parent.Rotation.Inverse * rot).Normalized);
            }
        }
        Spawn(copy, parent);
        return copy;
    }

    // ---- state changes ----

    internal void OnObjectActivated(SceneObject o)
    {
        CreateComponentsOf(o);
        foreach (var c in o.Components.ToArray()) RefreshLive(c);
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            RefreshLive(c);
            Routines.StopAll(c);
        }
    }

    internal void RefreshLive(Component c)
    {
        bool live = c.IsCreated && c.Enabled && !c.IsDestroyed && c.Owner.World == this && c.Owner.ActiveInHierarchy && !c.Owner.IsDestroyed;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            if (!c.IsStarted) _startQueue.Add(c);
            Invoke(c, nameof(Component.OnEnable), 0, static (x, _) => x.OnEnable());
        }
        else
        {
            Invoke(c, nameof(Component.OnDisable), 0, static (x, _) => x.OnDisable());
        }
    }

    internal void OnTransformWritten(SceneObject o) => TransformWritten?.Invoke(o);

    internal void AddRoot(SceneObject o)
    {
        if (o.IsPersistent) _persistent.Add(o);
        else _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        if (!_roots.Remove(o)) _persistent.Remove(o);
    }

    internal void MakePersistent(SceneObject o)
    {
        if (o.IsPersistent) return;
        _roots.Remove(o);
        _persistent.Add(o);
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its descendants at the end of this frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || _destroyObjects.Contains(o)) return;
        _destroyObjects.Add(o);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) DestroyObjectNow(o);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        Routines.CancelCalls(c);
        if (c.IsLive)
        {
            c.IsLive = false;
            Invoke(c, nameof(Component.OnDisable), 0, static (x, _) => x.OnDisable());
        }
        if (c.IsCreated) Invoke(c, nameof(Component.OnDestroy), 0, static (x, _) => x.OnDestroy());
        c.IsDestroyed = true;
        c.Owner.RemoveComponentRaw(c);
        if (c is Camera cam) _cameras.Remove(cam);
        _componentsRemoved = true;
    }

    private void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var all = new List<SceneObject>();
        Collect(o, all);
        foreach (var x in all)
            foreach (var c in x.Components.ToArray())
            {
                Routines.StopAll(c);
                Routines.CancelCalls(c);
                if (!c.IsLive) continue;
                c.IsLive = false;
                Invoke(c, nameof(Component.OnDisable), 0, static (y, _) => y.OnDisable());
            }
        foreach (var x in all)
            foreach (var c in x.Components.ToArray())
                if (c.IsCreated && !c.IsDestroyed) Invoke(c, nameof(Component.OnDestroy), 0, static (y, _) => y.OnDestroy());
        if (o.Parent is not null) o.DetachRaw();
        else RemoveRoot(o);
        foreach (var x in all)
        {
            x.IsDestroyed = true;
            foreach (var c in x.Components)
            {
                c.IsDestroyed = true;
                if (c is Camera cam) _cameras.Remove(cam);
            }
        }
        _componentsRemoved = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }

    internal void UnloadSceneObjects()
    {
        ProcessDestroys();
        foreach (var root in _roots.ToArray()) DestroyObjectNow(root);
        _roots.Clear();
        _components.RemoveAll(IsGone);
        _startQueue.RemoveAll(IsGone);
        _componentsRemoved = false;
    }

    // ---- finding ----

    /// <summary>The first component of type T in the scene, in hierarchy order (active objects only unless asked).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var found = r.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        foreach (var r in _persistent)
        {
            var found = r.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, in hierarchy order (active objects only unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.CollectInDescendants(list, includeInactive);
        foreach (var r in _persistent) r.CollectInDescendants(list, includeInactive);
        return list;
    }

    /// <summary>Every component of type T in the scene into the caller's list (cleared first), in hierarchy order; allocates nothing once the list has grown.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var r in _roots) r.CollectInDescendants(results, includeInactive);
        foreach (var r in _persistent) r.CollectInDescendants(results, includeInactive);
    }

    /// <summary>The object at a path from the scene root, such as "/Level/Door", or null.</summary>
    public SceneObject? FindObject(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots.Concat(_persistent))
            if (r.Name == parts[0] && !r.IsDestroyed)
                return parts.Length == 1 ? r : r.Find(parts[1]);
        return null;
    }

    // ---- calling components ----

    /// <summary>
    /// Calls one callback of a component; an exception is logged with the object, component and method,
    /// and the frame goes on.
    /// </summary>
    public void Invoke<T>(Component target, string methodName, T arg, Action<Component, T> call)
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
