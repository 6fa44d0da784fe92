using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Navigation;

/// <summary>
/// One convex walkable face of the mesh, in world space. Queries work in the ground plane (x, z);
/// the height at a point comes from the face's plane, so sloped faces are followed.
/// </summary>
public sealed class NavPolygon
{
    private readonly Vec2[] _outline;
    private readonly Vec3 _normal;
    private readonly float _planeD;

    /// <summary>A face from its world corners, in order around it (either way round).</summary>
    public NavPolygon(Vec3[] corners)
    {
        if (corners.Length < 3) throw new ArgumentException("a face needs three corners", nameof(corners));
        var outline = new Vec2[corners.Length];
        for (int i = 0; i < corners.Length; i++) outline[i] = new Vec2(corners[i].X, corners[i].Z);
        // Counter-clockwise in (x, z) so that "inside" is the left of every edge.
        if (SignedArea(outline) < 0f)
        {
            System.Array.Reverse(outline);
            corners = corners.Reverse().ToArray();
        }
        _outline = outline;
        Corners = corners;
        var n = Vec3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        if (n.Y < 0f) n = -n;
        _normal = n.Normalized;
        _planeD = Vec3.Dot(_normal, corners[0]);
    }

    /// <summary>The world corners, counter-clockwise seen in the (x, z) plane.</summary>
    public IReadOnlyList<Vec3> Corners { get; }

    /// <summary>False for a face standing on its edge, which nothing can walk on.</summary>
    public bool IsWalkable => _normal.Y > 1e-3f && MathF.Abs(SignedArea(_outline)) > 1e-8f;

    /// <summary>The height of the face's plane above the ground point (x, z).</summary>
    public float HeightAt(float x, float z) => (_planeD - _normal.X * x - _normal.Z * z) / _normal.Y;

    /// <summary>The point of the face nearest to (x, z) in the ground plane, and the squared ground distance to it.</summary>
    public Vec3 Nearest(float x, float z, out float groundDistanceSquared)
    {
        var p = new Vec2(x, z);
        bool inside = true;
        float best = float.MaxValue;
        Vec2 bestPoint = p;
        for (int i = 0; i < _outline.Length; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % _outline.Length];
            var ab = b - a;
            var ap = p - a;
            if (ab.X * ap.Y - ab.Y * ap.X < 0f) inside = false;
            float len2 = ab.X * ab.X + ab.Y * ab.Y;
            float t = len2 > 0f ? Scalar.Clamp01((ap.X * ab.X + ap.Y * ab.Y) / len2) : 0f;
            var q = new Vec2(a.X + ab.X * t, a.Y + ab.Y * t);
            float dx = p.X - q.X, dz = p.Y - q.Y;
            float d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; bestPoint = q; }
        }
        if (inside)
        {
            groundDistanceSquared = 0f;
            return new Vec3(x, HeightAt(x, z), z);
        }
        groundDistanceSquared = best;
        return new Vec3(bestPoint.X, HeightAt(bestPoint.X, bestPoint.Y), bestPoint.Y);
    }

    private static float SignedArea(Vec2[] o)
    {
        float a = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            var p = o[i];
            var q = o[(i + 1) % o.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }
}
