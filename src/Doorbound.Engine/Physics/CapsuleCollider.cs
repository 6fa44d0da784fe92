using Doorbound.Engine.Objects;
using Doorbound.Engine.Maths;
using Jitter2.Collision.Shapes;

namespace Doorbound.Engine.Physics;

/// <summary>A capsule collider: radius, total height including the caps, and the axis it runs along.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius of the caps and the shaft before the object's scale.</summary>
    [Range(PhysicsLimits.MinSize, PhysicsLimits.MaxSize)] public float radius = 0.5f;

    /// <summary>Total height, caps included; a height below twice the radius makes a sphere.</summary>
    [Range(PhysicsLimits.MinSize, PhysicsLimits.MaxSize)] public float height = 2f;

    /// <summary>The axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    [Range(0, 2)] public int direction = 1;

    internal override ShapeParams ReadParams() => new(center, new Vec3(radius, height, 0), direction);

    internal override string? Validate(in ShapeParams p) =>
        !p.Center.IsFinite || !float.IsFinite(p.Dims.X) || !float.IsFinite(p.Dims.Y) ? $"capsule collider of '{Owner.Name}' has a size or centre that is not a number"
        : p.Dims.X <= 0 ? $"capsule collider of '{Owner.Name}' has radius {p.Dims.X}: it must be above 0"
        : p.Dims.Y < 0 ? $"capsule collider of '{Owner.Name}' has height {p.Dims.Y}: it must not be negative"
        : p.Direction is < 0 or > 2 ? $"capsule collider of '{Owner.Name}' has direction {p.Direction}: it must be 0, 1 or 2"
        : null;

    internal override float Thinnest(in ShapeParams p, Vec3 scale)
    {
        var a = new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float across = p.Direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        return 2 * p.Dims.X * across;
    }

    internal override RigidBodyShape BuildShape(in ShapeParams p, Vec3 scale, out Quat localTurn)
    {
        var a = new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = p.Direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = p.Direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = p.Dims.X * across;
        float length = MathF.Max(0, p.Dims.Y * along - 2 * r);
        // The engine's capsule runs along its local y; turn it onto the chosen axis.
        localTurn = p.Direction switch
        {
            0 => Quat.AngleAxis(90, Vec3.Forward),
            2 => Quat.AngleAxis(90, Vec3.Right),
            _ => Quat.Identity,
        };
        return length > 0 ? new ColliderCapsule(this, r, length) : new ColliderSphere(this, r);
    }
}
