using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>Base of the collision shapes. A trigger collider reports overlaps instead of pushing back.</summary>
public abstract class Collider : Component
{
    /// <summary>When true the collider reports overlaps and lets bodies pass.</summary>
    public bool isTrigger;

    /// <summary>Whether the collider reports overlaps instead of colliding.</summary>
    public virtual bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
