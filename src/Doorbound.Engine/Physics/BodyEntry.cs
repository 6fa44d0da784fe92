using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Jitter2.Dynamics;

namespace Doorbound.Engine.Physics;

/// <summary>One simulated body: a rigid body component's, or the static body of one level collider.</summary>
internal sealed class BodyEntry
{
    public BodyEntry(RigidBody rb, PhysicsBody? component, SceneObject obj)
    {
        Rb = rb;
        Component = component;
        Object = obj;
    }

    public readonly RigidBody Rb;
    /// <summary>Null for static geometry.</summary>
    public readonly PhysicsBody? Component;
    /// <summary>The object whose transform the body follows or drives.</summary>
    public readonly SceneObject Object;
    public readonly List<Collider> Colliders = new();
    public Vec3? MoveTarget;
    public Quat? MoveTurn;
    /// <summary>A kinematic move ran in the last step: its velocity must be cleared before the next.</summary>
    public bool Moved;
    /// <summary>The transform pose a kinematic body was last synced from.</summary>
    public Vec3 SyncedPosition;
    public Quat SyncedRotation;

    public bool IsStatic => Component is null;
    public bool IsKinematic => Component is { isKinematic: true };
    public bool IsDynamic => Component is { isKinematic: false };
}
