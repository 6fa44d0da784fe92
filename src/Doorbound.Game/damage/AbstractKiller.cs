using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Game.Damage;

/// <summary>Base of everything that kills. Touching a creature in a solid collision runs its Kill.</summary>
public abstract class AbstractKiller : Component
{
    /// <summary>What the killer does to itself when it touches a creature.</summary>
    public abstract void Kill();

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.Object.IsAlive() && collision.Object.Get<Killable>() is not null) Kill();
    }
}
