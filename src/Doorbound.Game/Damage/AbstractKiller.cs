using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Game.Damage;

/// <summary>Base of everything that kills. Touching a creature in a solid collision runs its Kill.</summary>
public abstract class AbstractKiller : Component
{
    /// <summary>What the killer does to itself when it touches a creature.</summary>
    public abstract void Kill();

    // A contact counts from its first step, which the engine reports as the begin.
    protected override void OnCollisionBegin(Collision collision) => Touched(collision);

    protected override void OnCollisionStay(Collision collision) => Touched(collision);

    private void Touched(Collision collision)
    {
        if (collision.Object.IsAlive() && collision.Object.Get<Killable>() is not null) Kill();
    }
}
