/*
 * Describes a sphere to the physics system: the radius and centre are packed into a ShapeParams,
 * and the checking, thickness and shape-building methods work from that snapshot rather than from
 * the fields, with the radius in Dims.X.
 */
using Doorbound.Engine.Objects;
using Doorbound.Engine.Maths;
using Jitter2.Collision.Shapes;

namespace Doorbound.Engine.Physics;

/// <summary>A sphere collider of the given radius, centred at center.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius before the object's scale (the largest scale axis applies).</summary>
    [Range(PhysicsLimits.MinSize, PhysicsLimits.MaxSize)] public float radius = 0.5f;

    internal override ShapeParams ReadParams() => new(center, new Vec3(radius, 0, 0), 0);

    /// <summary>
    /// Finiteness is tested first because NaN &lt;= 0 is false, so a NaN radius would pass the
    /// second test.
    /// </summary>
    internal override string? Validate(in ShapeParams p) =>
        !p.Center.IsFinite || !float.IsFinite(p.Dims.X) ? $"sphere collider of '{Owner.Name}' has a radius or centre that is not a number"
        : p.Dims.X <= 0 ? $"sphere collider of '{Owner.Name}' has radius {p.Dims.X}: it must be above 0"
        : null;

    /// <summary>
    /// The scaled diameter, by the same largest-axis rule as BuildShape, so the two must change
    /// together.
    /// </summary>
    internal override float Thinnest(in ShapeParams p, Vec3 scale) =>
        2 * p.Dims.X * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    internal override RigidBodyShape BuildShape(in ShapeParams p, Vec3 scale, out Quat localTurn)
    {
        // A sphere looks the same however it is turned.
        localTurn = Quat.Identity;
        // Absolute values let mirrored axes count by size: scale (1, -3, 2) gives 3, so radius 0.5
        // becomes 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new ColliderSphere(this, p.Dims.X * s);
    }
}
