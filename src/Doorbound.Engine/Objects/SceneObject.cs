using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Objects;

/// <summary>
/// A thing in a scene: a name, a layer, a place in the hierarchy, an active flag, a transform and components.
/// Built detached (no world) or created in a world; a detached tree gets its callbacks when it is spawned.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;

    public SceneObject(string name = "Object") => Name = name;

    /// <summary>The object's name; paths in scene files are made of these.</summary>
    public string Name { get; set; }

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0 to 31");
            _layer = value;
        }
    }

    /// <summary>The world the object lives in; null while it is detached.</summary>
    public World? World { get; internal set; }

    public SceneObject? Parent { get; private set; }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public SceneObject? FirstChild => _children.Count > 0 ? _children[0] : null;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// ActiveSelf of this object and of every ancestor. No component of an object that is not active in its hierarchy
    /// is live: ask a component's State (IsLive), not this, whether it takes part.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    // Set at the end of the frame of the request; asked from outside the engine through IsAlive().
    internal bool IsDestroyed { get; set; }

    // From a destroy request until the object is gone (the rest of the frame); asked through IsLeaving.
    internal bool IsDestroyRequested { get; set; }

    /// <summary>This object or an ancestor is destroyed, or will be at the end of this frame (a destroy was asked).</summary>
    public bool IsLeaving
    {
        get
        {
            for (var o = this; o is not null; o = o.Parent)
                if (o.IsDestroyed || o.IsDestroyRequested) return true;
            return false;
        }
    }

    /// <summary>True when the object (as a root) is kept across scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    /// <summary>The topmost ancestor, or this object.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    /// <summary>"/Root/Child/Name": the object's path from its root.</summary>
    public string Path => Parent is null ? "/" + Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;

    /// <summary>Turns the object on or off; off stops its routines and calls disable callbacks below it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (World is not null)
        {
            World.StructureChanged();
            if (now) World.Life.Activated(this);
            else World.Life.Deactivated(this);
        }
        foreach (var child in _children.ToArray()) child.RefreshActiveInHierarchy();
    }

    /// <summary>Makes this object a child of parent (null: a root), keeping its world placement by default.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
        if (parent is not null && World is not null && parent.World is not null && parent.World != World)
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' live in different worlds");

        Vec3 pos = Position;
        Quat rot = Rotation;
        Vec3 scale = LossyScale;

        if (Parent is not null) Parent._children.Remove(this);
        else World?.RemoveRoot(this);
        World?.StructureChanged();
        Parent = parent;
        PoseChanged();
        if (parent is not null) parent._children.Add(this);
        else World?.AddRoot(this);

        if (parent is not null && parent.World is not null && World is null)
        {
            // A detached object placed under a live parent joins the world.
            parent.World.Spawn(this, parent);
            return;
        }

        if (keepWorldPlacement)
        {
            SetWorldPlacementRaw(pos, rot);
            Vec3 ps = Parent?.LossyScale ?? Vec3.One;
            _localScale = new Vec3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        PoseChanged();
        TransformWritten();
        RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        child.PoseChanged();
        World?.StructureChanged();
    }

    internal void DetachRaw()
    {
        if (Parent is not null) Parent._children.Remove(this);
        Parent = null;
        PoseChanged();
        World?.StructureChanged();
    }

    // Where the object was last found among its siblings (or the world's roots): the search for its place
    // starts there, so asking for the place of an object that has not moved costs one look.
    internal int PlaceHint;

    /// <summary>The object's index among its parent's children; -1 for a root.</summary>
    internal int SiblingIndex()
    {
        if (Parent is null) return -1;
        var siblings = Parent._children;
        if ((uint)PlaceHint < (uint)siblings.Count && siblings[PlaceHint] == this) return PlaceHint;
        return PlaceHint = siblings.IndexOf(this);
    }

    internal void InitActiveInHierarchy()
    {
        ActiveInHierarchy = _activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        foreach (var c in _children) c.InitActiveInHierarchy();
    }

    internal void AddComponentRaw(Component c) => _components.Add(c);
    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    /// <summary>Adds a new component of type T; in a live world it gets its creation callback at once.</summary>
    public T Add<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds the given (fresh) component.</summary>
    public Component Add(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Owner.Name}'");
        component.Owner = this;
        _components.Add(component);
        World?.Life.Added(component);
        return component;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every component of type T on this object, in order.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetInDescendants<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetAllInDescendants<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInDescendants(list, includeInactive);
        return list;
    }

    internal void CollectInDescendants<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInDescendants(list, includeInactive);
    }

    /// <summary>The first T on this object or its nearest ancestor that has one.</summary>
    public T? GetInAncestors<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The child of that name, or the descendant at a relative path such as "Model/Head".</summary>
    public SceneObject? Find(string relativePath)
    {
        SceneObject? o = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (o is null) return null;
            if (part == "..") { o = o.Parent; continue; }
            if (part == ".") continue;
            SceneObject? next = null;
            foreach (var c in o._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            o = next;
        }
        return o;
    }

    /// <summary>True when this object is other or one of its descendants.</summary>
    public bool IsInside(SceneObject other)
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o == other) return true;
        return false;
    }

    /// <summary>Asks the world to destroy this object and its descendants at the end of the frame.</summary>
    public void Destroy()
    {
        if (World is null) { IsDestroyed = true; return; }
        World.Destroy(this);
    }

    /// <summary>Keeps this root object (and its descendants) across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null) throw new InvalidOperationException($"only a root object can be kept across loads; '{Name}' has a parent");
        World?.MakePersistent(this);
        IsPersistent = true;
    }
}
