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
    /// <summary>Creation order: every walk over entries goes in this order, so results do not depend on who moved.</summary>
    public long Order;
    /// <summary>The stamp of the last list this entry was put on (no entry goes on a list twice).</summary>
    public long Listed;
    /// <summary>The contact read in which the body was last seen awake.</summary>
    public long AwakeAt;
    /// <summary>On the list of kinematic bodies that follow their transform every step.</summary>
    public bool InKinematic;
    /// <summary>On the list of dynamic bodies under a parent, written back every step (the parent may have moved).</summary>
    public bool InParented;
    /// <summary>The last step in which the body was placed or its shapes changed (0: never since it was made).</summary>
    public long ChangedAt;
    /// <summary>Pairs that went to rest with this body; they wake with it.</summary>
    public List<PairRef>? RestingPairs;

    public bool IsStatic => Component is null;
    public bool IsKinematic => Component is { isKinematic: true };
}
