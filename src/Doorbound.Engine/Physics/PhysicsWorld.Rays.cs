using Doorbound.Engine.Maths;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Doorbound.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Cached so that a ray cast allocates nothing; the ray's own filter values live in fields.
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private readonly DynamicTree.RayCastFilterPost _postAll;
    private int _rayMask;
    private bool _rayTriggers;
    private Vec3 _rayOrigin, _rayDirection;
    private readonly List<RayHit> _allHits = new();
    private List<RayHit> _collect = null!;
    private static readonly HitOrder NearestFirst = new();

    /// <summary>The first hit along a ray, up to maxDistance, on layers in layerMask (bit n = layer n; -1: all).</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, "Raycast")) return false;
        var o = ToJ(origin);
        var d = ToJ(_rayDirection);
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _jw.DynamicTree.RayCast(o, d, _pre, _post, out var proxy, out var normal, out float lambda)
            : _jw.DynamicTree.RayCast(o, d, maxDistance, _pre, _post, out proxy, out normal, out lambda);
        if (!found || ColliderShapes.Of(proxy) is not { } c) return false;
        hit = MakeHit(c, lambda, normal);
        return true;
    }

    /// <summary>The first hit along a ray.</summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every hit along a ray, nearest first, in a list the physics layer reuses (valid until the next call).</summary>
    public IReadOnlyList<RayHit> RaycastAll(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        RaycastAll(origin, direction, _allHits, maxDistance, layerMask);
        return _allHits;
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public IReadOnlyList<RayHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    /// <summary>Every hit along a ray into the caller's list (cleared first), nearest first; returns the count.</summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, "RaycastAll")) return 0;
        _collect = results;
        var o = ToJ(origin);
        var d = ToJ(_rayDirection);
        if (float.IsPositiveInfinity(maxDistance)) _jw.DynamicTree.RayCast(o, d, _pre, _postAll, out _, out _, out _);
        else _jw.DynamicTree.RayCast(o, d, maxDistance, _pre, _postAll, out _, out _, out _);
        _collect = null!;
        results.Sort(NearestFirst);
        return results.Count;
    }

    private bool BeginRay(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, string call)
    {
        string? bad = !origin.IsFinite ? $"origin {origin} is not a number"
            : !direction.IsFinite || direction.LengthSquared < 1e-20f ? $"direction {direction} is not a usable direction"
            : float.IsNaN(maxDistance) || maxDistance < 0 ? $"maximum distance {maxDistance} must be 0 or more"
            : layerMask == 0 ? "layer mask 0 selects no layer"
            : null;
        if (bad is not null)
        {
            World.Log.Error($"physics {call}: {bad}; no hit");
            return false;
        }
        FlushWrites();
        CheckFreshColliders();
        _rayMask = layerMask;
        _rayTriggers = Settings.RaysHitTriggers;
        _rayOrigin = origin;
        _rayDirection = direction.Normalized;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (ColliderShapes.Of(proxy) is not { } c) return false;
        if (c.isTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << c.Owner.Layer)) != 0;
    }

    // Jitter2 reports a shape around the ray's origin at distance 0 with a zero normal: never a hit.
    private bool RayPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() != 0;

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Normal.LengthSquared() != 0 && ColliderShapes.Of(r.Entity) is { } c)
            _collect.Add(MakeHit(c, r.Lambda, r.Normal));
        return false;
    }

    private RayHit MakeHit(Collider c, float distance, JVector normal) =>
        new(c, c.Body, c.HitObject, _rayOrigin + _rayDirection * distance, ToVec(normal), distance);

    private sealed class HitOrder : IComparer<RayHit>
    {
        public int Compare(RayHit a, RayHit b)
        {
            int d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Collider.Id.CompareTo(b.Collider.Id);
        }
    }
}
