/*
 * Describes a box to the physics layer: ReadParams snapshots the settings, and validation, the
 * thickness check and the Jitter shape all work from that snapshot, not the live fields.
 */
using Doorbound.Engine.Objects;
using Doorbound.Engine.Maths;
using Jitter2.Collision.Shapes;

namespace Doorbound.Engine.Physics;

/// <summary>A box collider: full edge lengths in size, centred at center.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths of the box before the object's scale.</summary>
    [Range(PhysicsLimits.MinSize, PhysicsLimits.MaxSize)] public Vec3 size = Vec3.One;

    internal override ShapeParams ReadParams() => new(center, size, 0);

    /// <summary>
    /// Finiteness is tested first because NaN &lt;= 0 is false, so a NaN edge would pass the size
    /// test.
    /// </summary>
    internal override string? Validate(in ShapeParams p) =>
        !p.Center.IsFinite || !p.Dims.IsFinite ? $"box collider of '{Owner.Name}' has a size or centre that is not a number"
        : p.Dims.X <= 0 || p.Dims.Y <= 0 || p.Dims.Z <= 0 ? $"box collider of '{Owner.Name}' has size {p.Dims}: every edge must be above 0"
        : null;

    /// <summary>
    /// Size (2, 1, 4) at scale (1, -0.5, 1) gives 0.5: mirroring doesn't count as negative
    /// thickness.
    /// </summary>
    internal override float Thinnest(in ShapeParams p, Vec3 scale) =>
        MathF.Min(p.Dims.X * MathF.Abs(scale.X), MathF.Min(p.Dims.Y * MathF.Abs(scale.Y), p.Dims.Z * MathF.Abs(scale.Z)));

    internal override RigidBodyShape BuildShape(in ShapeParams p, Vec3 scale, out Quat localTurn)
    {
        // The box's edges already follow the local axes.
        localTurn = Quat.Identity;
        return new ColliderBox(this, p.Dims.X * MathF.Abs(scale.X), p.Dims.Y * MathF.Abs(scale.Y), p.Dims.Z * MathF.Abs(scale.Z));
    }
}
