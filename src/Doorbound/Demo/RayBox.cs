using Doorbound.Engine.Maths;

namespace Doorbound.Demo;

/// <summary>Ray against an object's unit box (centred, 1 wide before its transform): the hit distance, if any.</summary>
public static class RayBox
{
    /// <summary>The world distance along the ray to the first point of the transformed unit box, or null on a miss.</summary>
    public static float? Intersect(Ray ray, Mat4 worldToLocal)
    {
        // A ray maps linearly into the box's space, so distances along it stay world distances.
        Vec3 o = worldToLocal.MultiplyPoint(ray.Origin), d = worldToLocal.MultiplyVector(ray.Direction);
        float tMin = 0f, tMax = float.PositiveInfinity;
        if (!Slab(o.X, d.X, ref tMin, ref tMax) || !Slab(o.Y, d.Y, ref tMin, ref tMax) || !Slab(o.Z, d.Z, ref tMin, ref tMax))
            return null;
        return tMin;
    }

    private static bool Slab(float o, float d, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-8f) return o >= -0.5f && o <= 0.5f;
        float t1 = (-0.5f - o) / d, t2 = (0.5f - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }
}
