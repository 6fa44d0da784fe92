namespace Doorbound.Engine.Objects;

/// <summary>
/// Every component of type T on the world's active objects, in hierarchy order: the list World.FindAll&lt;T&gt;()
/// would return, kept by the world as objects and components come and go instead of searched for. Asking for
/// it costs nothing while the world's objects stay as they are; after a change only the components of type T
/// are put in order again, not the whole scene searched.
/// </summary>
public sealed class LiveComponents<T> : LiveIndex where T : class
{
    private readonly World _world;
    private readonly SceneRoots _roots;
    // Every component of type T the world holds, active or not, in hierarchy order as of the last look.
    private readonly List<Component> _members = new();
    private readonly List<T> _items = new();
    private readonly List<T> _next = new();
    private long _seen = -1;
    private int _version;

    internal LiveComponents(World world, SceneRoots roots)
    {
        _world = world;
        _roots = roots;
        var all = new List<T>();
        roots.CollectAll(all, includeInactive: true);
        foreach (var c in all) _members.Add((Component)(object)c);
    }

    /// <summary>The components now, in hierarchy order. The list is the index's own, always the same one: it changes
    /// as the world does (at the next read of Items or Version after a change), so do not keep walking it across a change.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            Refresh();
            return _items;
        }
    }

    /// <summary>Goes up whenever Items changes (a component came, went, or changed place): a cache built from Items is good while it stays.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    internal override void Offer(Component c)
    {
        if (c is T) _members.Add(c);
    }

    private void Refresh()
    {
        long now = _world.Structure;
        if (now == _seen) return;
        _seen = now;
        _members.RemoveAll(static c => c.IsDestroyed || c.Owner.IsDestroyed);
        // The members are still in the order of the last look unless something moved: putting them in order
        // by insertion costs one comparison each then.
        for (int i = 1; i < _members.Count; i++)
        {
            var x = _members[i];
            int j = i - 1;
            while (j >= 0 && Compare(_members[j], x) > 0)
            {
                _members[j + 1] = _members[j];
                j--;
            }
            _members[j + 1] = x;
        }
        _next.Clear();
        foreach (var c in _members)
            if (c.Owner.ActiveInHierarchy) _next.Add((T)(object)c);
        if (Same(_next, _items)) return;
        // Copied into the one list callers hold, so a list read earlier is never left stale or reused.
        _items.Clear();
        _items.AddRange(_next);
        _version++;
    }

    private static bool Same(List<T> a, List<T> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    // Depth first in hierarchy order: roots in the world's order, an object before its descendants, children in
    // order, and on one object its components in the order they were added.
    private int Compare(Component x, Component y)
    {
        SceneObject a = x.Owner, b = y.Owner;
        if (a == b) return IndexOn(a, x).CompareTo(IndexOn(a, y));
        int depthA = Depth(a), depthB = Depth(b);
        SceneObject pa = a, pb = b;
        for (int d = depthA; d > depthB; d--) pa = pa.Parent!;
        for (int d = depthB; d > depthA; d--) pb = pb.Parent!;
        // One is the other's ancestor: the ancestor comes first.
        if (pa == pb) return depthA > depthB ? 1 : -1;
        while (pa.Parent != pb.Parent)
        {
            pa = pa.Parent!;
            pb = pb.Parent!;
        }
        return pa.Parent is null
            ? _roots.Order(pa).CompareTo(_roots.Order(pb))
            : pa.SiblingIndex().CompareTo(pb.SiblingIndex());
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static int IndexOn(SceneObject o, Component c)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] == c) return i;
        return -1;
    }
}

/// <summary>What the world holds of a live index: it is offered every component that joins the world.</summary>
public abstract class LiveIndex
{
    internal LiveIndex() { }

    internal abstract void Offer(Component c);
}
