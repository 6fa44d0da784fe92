namespace Doorbound.Engine.Objects;

/// <summary>
/// The root objects of a world: those of the current scene and those kept across loads, and the searches
/// over them (the scene's roots first, then the kept ones, each depth first in hierarchy order).
/// </summary>
internal sealed class SceneRoots
{
    private readonly List<SceneObject> _scene = new();
    private readonly List<SceneObject> _kept = new();

    /// <summary>The root objects of the current scene.</summary>
    public IReadOnlyList<SceneObject> Scene => _scene;

    /// <summary>The root objects kept across scene loads.</summary>
    public IReadOnlyList<SceneObject> Kept => _kept;

    /// <summary>A new root: kept across loads when it is marked so, else the scene's.</summary>
    public void Add(SceneObject o)
    {
        if (o.IsPersistent) _kept.Add(o);
        else _scene.Add(o);
    }

    /// <summary>A root of the scene, whatever its mark (a spawned tree).</summary>
    public void AddToScene(SceneObject o) => _scene.Add(o);

    public void Remove(SceneObject o)
    {
        if (!_scene.Remove(o)) _kept.Remove(o);
    }

    /// <summary>Moves a root of the scene to the roots kept across loads.</summary>
    public void Keep(SceneObject o)
    {
        if (o.IsPersistent) return;
        _scene.Remove(o);
        _kept.Add(o);
    }

    /// <summary>Forgets the scene's roots (after a scene load has destroyed them).</summary>
    public void ClearScene() => _scene.Clear();

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var r in _scene)
        {
            var found = r.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        foreach (var r in _kept)
        {
            var found = r.GetInDescendants<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void CollectAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var r in _scene) r.CollectInDescendants(into, includeInactive);
        foreach (var r in _kept) r.CollectInDescendants(into, includeInactive);
    }

    /// <summary>A root's place in the search order: the scene's roots first, then the kept ones; -1 when it is neither.</summary>
    public int Order(SceneObject root)
    {
        int hint = root.PlaceHint;
        if ((uint)hint < (uint)_scene.Count && _scene[hint] == root) return hint;
        int k = hint - _scene.Count;
        if ((uint)k < (uint)_kept.Count && _kept[k] == root) return hint;
        int i = _scene.IndexOf(root);
        if (i < 0 && (i = _kept.IndexOf(root)) >= 0) i += _scene.Count;
        return root.PlaceHint = i;
    }

    public SceneObject? FindObject(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _scene.Concat(_kept))
            if (r.Name == parts[0] && !r.IsDestroyed)
                return parts.Length == 1 ? r : r.Find(parts[1]);
        return null;
    }
}
