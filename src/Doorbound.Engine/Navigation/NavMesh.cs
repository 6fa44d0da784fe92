using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Navigation;

/// <summary>
/// The walkable ground of a world: the faces of its enabled NavAreas. Rebuilt on the next query
/// after an area is enabled, disabled, destroyed or moved (a write to its transform or an ancestor's).
/// </summary>
public sealed class NavMesh : WorldSystem
{
    private readonly List<NavArea> _areas = new();
    private readonly List<NavPolygon> _polygons = new();
    private bool _dirty = true;
    private bool _listening;

    /// <summary>The navigation mesh of a world, added on first use.</summary>
    public static NavMesh For(World world) => world.GetSystem<NavMesh>() ?? world.AddSystem(new NavMesh());

    /// <summary>The faces of the mesh, current as of this call.</summary>
    public IReadOnlyList<NavPolygon> Polygons
    {
        get
        {
            Rebuild();
            return _polygons;
        }
    }

    /// <summary>Marks the mesh for a rebuild before its next query.</summary>
    public void MarkDirty() => _dirty = true;

    internal void Add(NavArea area)
    {
        _areas.Add(area);
        Listen();
        _dirty = true;
    }

    internal void Remove(NavArea area)
    {
        _areas.Remove(area);
        _dirty = true;
    }

    /// <summary>The point of the mesh nearest to a point in space; false when the mesh is empty.</summary>
    public bool SamplePosition(Vec3 point, out Vec3 onMesh)
    {
        Rebuild();
        onMesh = point;
        float best = float.MaxValue;
        foreach (var poly in _polygons)
        {
            var q = poly.Nearest(point.X, point.Z, out _);
            float d = (q - point).LengthSquared;
            if (d < best) { best = d; onMesh = q; }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// The point of the mesh nearest in the ground plane to target, among the faces whose height there
    /// is within stepHeight of the height of from; false when none is. Clamping a short step this way
    /// keeps an agent on its ground and slides it along the border it pushes against.
    /// </summary>
    public bool ClampStep(Vec3 from, Vec3 target, float stepHeight, out Vec3 onMesh)
    {
        Rebuild();
        onMesh = from;
        float best = float.MaxValue;
        float bestRise = float.MaxValue;
        foreach (var poly in _polygons)
        {
            var q = poly.Nearest(target.X, target.Z, out float d2);
            float rise = MathF.Abs(q.Y - from.Y);
            if (rise > stepHeight) continue;
            // Of overlapping faces, the one nearest the current height wins: a floor above another.
            if (d2 < best - 1e-9f || (d2 <= best + 1e-9f && rise < bestRise))
            {
                best = d2;
                bestRise = rise;
                onMesh = q;
            }
        }
        return best < float.MaxValue;
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        World.TransformWritten += OnTransformWritten;
    }

    private void OnTransformWritten(SceneObject moved)
    {
        if (_dirty) return;
        for (int i = 0; i < _areas.Count; i++)
            if (_areas[i].Owner.IsInside(moved)) { _dirty = true; return; }
    }

    private void Rebuild()
    {
        if (!_dirty) return;
        _dirty = false;
        _polygons.Clear();
        foreach (var area in _areas)
        {
            if (!area.IsLive) continue;
            var poly = new NavPolygon(area.WorldOutline());
            if (poly.IsWalkable) _polygons.Add(poly);
        }
    }
}
