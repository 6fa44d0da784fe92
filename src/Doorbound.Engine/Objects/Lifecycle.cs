using Doorbound.Engine.Rendering;

namespace Doorbound.Engine.Objects;

/// <summary>
/// The life of every component in one world, kept in one place: registering (the per-pass lists and the
/// cameras), the one create path (create, then enable and queue the start when live), the one live check,
/// the deferred destroys and the one teardown path (stop routines, disable, destroy, mark).
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private bool _componentsRemoved;

    public Lifecycle(World world) => _world = world;

    /// <summary>Components that override OnPhysicsStep.</summary>
    public PassList PhysicsStep { get; } = new();

    /// <summary>Components that override OnFrame.</summary>
    public PassList Frame { get; } = new();

    /// <summary>Components that override OnLateFrame.</summary>
    public PassList LateFrame { get; } = new();

    /// <summary>The cameras and their before-cull pass.</summary>
    public BeforeCullPass Cameras { get; } = new();

    // ---- joining ----

    /// <summary>Gives a detached tree to the world: every object and component is known, nothing is called.</summary>
    public void Attach(SceneObject o)
    {
        o.World = _world;
        foreach (var c in o.Components) Register(c);
        foreach (var child in o.Children) Attach(child);
    }

    private void Register(Component c)
    {
        _world.Joined(c);
        var passes = c.Passes;
        if ((passes & Passes.PhysicsStep) != 0) PhysicsStep.Add(c);
        if ((passes & Passes.Frame) != 0) Frame.Add(c);
        if ((passes & Passes.LateFrame) != 0) LateFrame.Add(c);
        if (c is Camera cam) Cameras.Track(cam);
    }

    /// <summary>Creates every new component of an active tree, parents before children.</summary>
    public void CreateTree(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        CreateNewOn(o);
        foreach (var child in o.Children.ToArray()) CreateTree(child);
    }

    /// <summary>A component added to an object in this world: known at once, created at once if its object is active.</summary>
    public void Added(Component c)
    {
        Register(c);
        if (c.Owner.ActiveInHierarchy) Create(c);
    }

    /// <summary>An object became active in the hierarchy: its new components are created, then the others wake.</summary>
    public void Activated(SceneObject o)
    {
        CreateNewOn(o);
        foreach (var c in o.Components.ToArray()) Refresh(c);
    }

    /// <summary>An object became inactive in the hierarchy: its components leave the frame and their routines stop.</summary>
    public void Deactivated(SceneObject o)
    {
        var components = o.Components.ToArray();
        // All of them leave before any hears of it, so that a disable callback (a body letting its colliders go)
        // never finds a sibling on the inactive object still live.
        var leaving = new List<Component>();
        foreach (var c in components)
        {
            if (c.State != ComponentState.Live) continue;
            c.State = ComponentState.Dormant;
            leaving.Add(c);
        }
        foreach (var c in leaving) _world.Invoke(c, nameof(Component.OnDisable), 0, static (x, _) => x.OnDisable());
        foreach (var c in components) _world.Routines.StopAll(c);
    }

    private void CreateNewOn(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
            if (c.State == ComponentState.New) Create(c);
    }

    // The one create path.
    private void Create(Component c)
    {
        c.State = ComponentState.Dormant;
        _world.Invoke(c, nameof(Component.OnCreate), 0, static (x, _) => x.OnCreate());
        Refresh(c);
    }

    /// <summary>Counts components going live, so that caches of who listens for what know when to look again.</summary>
    public int LiveChanges { get; private set; }

    /// <summary>Moves a created component between dormant and live, with its enable or disable callback.</summary>
    public void Refresh(Component c)
    {
        if (c.State is ComponentState.New or ComponentState.Destroyed) return;
        var o = c.Owner;
        bool live = c.ComponentEnabled && o.World == _world && o.ActiveInHierarchy && !o.IsDestroyed;
        if (live == (c.State == ComponentState.Live)) return;
        if (live)
        {
            c.State = ComponentState.Live;
            LiveChanges++;
            if (!c.IsStarted) _startQueue.Add(c);
            _world.Invoke(c, nameof(Component.OnEnable), 0, static (x, _) => x.OnEnable());
        }
        else
        {
            c.State = ComponentState.Dormant;
            _world.Invoke(c, nameof(Component.OnDisable), 0, static (x, _) => x.OnDisable());
        }
    }

    /// <summary>Runs the start callback of every live component that waits for it, those queued meanwhile too.</summary>
    public void RunPendingStarts()
    {
        if (_startQueue.Count == 0) return;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsStarted || !c.IsLive) continue;
            c.IsStarted = true;
            _world.Invoke(c, nameof(Component.OnStart), 0, static (x, _) => x.OnStart());
        }
        _startQueue.Clear();
    }

    // ---- leaving ----

    /// <summary>Asks for the object and its descendants to go at the end of the frame.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyRequested) return;
        o.IsDestroyRequested = true;
        _destroyObjects.Add(o);
    }

    /// <summary>Asks for one component to go at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.State == ComponentState.Destroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Carries out every destroy asked for, those asked for by OnDisable and OnDestroy callbacks too.</summary>
    public void ProcessDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) TearDown(null, c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var o in objs) TearDown(o, null);
            }
        }
    }

    /// <summary>Destroys every root of the scene now (a scene load): pending destroys first.</summary>
    public void UnloadScene(IReadOnlyList<SceneObject> roots)
    {
        ProcessDestroys();
        foreach (var root in roots.ToArray()) TearDown(root, null);
        DropDestroyed();
    }

    /// <summary>At the end of the frame: destroyed components leave the pass lists.</summary>
    public void EndOfFrame()
    {
        if (_componentsRemoved) DropDestroyed();
    }

    private void DropDestroyed()
    {
        PhysicsStep.DropDestroyed();
        Frame.DropDestroyed();
        LateFrame.DropDestroyed();
        _startQueue.RemoveAll(static c => c.State == ComponentState.Destroyed);
        _componentsRemoved = false;
    }

    /// <summary>
    /// The one teardown path, for a whole object tree or a single component: every routine and delayed call
    /// stops and every live component is disabled, then every created one gets OnDestroy, then all are marked.
    /// </summary>
    private void TearDown(SceneObject? tree, Component? single)
    {
        if (tree is not null ? tree.IsDestroyed : single!.State == ComponentState.Destroyed) return;
        var objects = new List<SceneObject>();
        if (tree is not null) Collect(tree, objects);

        // Every live component of the tree leaves before any disable callback runs, as in a deactivation.
        var leaving = new List<Component>();
        foreach (var c in Scope(objects, single))
        {
            _world.Routines.StopAll(c);
            _world.Routines.CancelCalls(c);
            if (c.State != ComponentState.Live) continue;
            c.State = ComponentState.Dormant;
            leaving.Add(c);
        }
        foreach (var c in leaving) _world.Invoke(c, nameof(Component.OnDisable), 0, static (x, _) => x.OnDisable());
        foreach (var c in Scope(objects, single))
            if (c.State == ComponentState.Dormant) _world.Invoke(c, nameof(Component.OnDestroy), 0, static (x, _) => x.OnDestroy());

        if (tree is not null)
        {
            if (tree.Parent is not null) tree.DetachRaw();
            else _world.RemoveRoot(tree);
        }
        else single!.Owner.RemoveComponentRaw(single);

        foreach (var c in Scope(objects, single))
        {
            c.State = ComponentState.Destroyed;
            if (c is Camera cam) Cameras.Untrack(cam);
        }
        foreach (var o in objects) o.IsDestroyed = true;
        _componentsRemoved = true;
        _world.StructureChanged();
    }

    // The components a teardown phase walks, read afresh for each phase (callbacks may add components).
    private static List<Component> Scope(List<SceneObject> objects, Component? single)
    {
        var scope = new List<Component>();
        if (single is not null) scope.Add(single);
        foreach (var o in objects)
            foreach (var c in o.Components)
                if (c.State != ComponentState.Destroyed) scope.Add(c);
        return scope;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Children) Collect(c, into);
    }
}
