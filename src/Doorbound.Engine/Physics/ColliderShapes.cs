using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Doorbound.Engine.Physics;

/// <summary>
/// A simulation shape that knows the collider it was built for: the broad phase's filter, the rays and the trigger
/// pass go from a shape to its collider without a lookup (the filter asks for every pair the broad phase holds,
/// every step).
/// </summary>
internal interface IColliderShape
{
    /// <summary>The collider the shape was built for.</summary>
    Collider Collider { get; }
}

/// <summary>Shape helpers: which collider a shape of the simulation stands for now.</summary>
internal static class ColliderShapes
{
    /// <summary>The collider whose current shape this is, or null (a shape taken out, or not one of ours).</summary>
    public static Collider? Of(object? shape) =>
        shape is IColliderShape { Collider: var c } && ReferenceEquals(c.Shape, shape) ? c : null;
}

internal sealed class ColliderBox(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphere(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsule(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderOffset(Collider collider, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Collider { get; } = collider;
}
