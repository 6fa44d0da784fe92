using Doorbound.Engine.Objects;
using Doorbound.Game.Damage;

namespace Doorbound.Game.Enemies;

/// <summary>
/// An armoured enemy: bullets do not harm it, it targets turrets as well as creatures, and its bullets are
/// the only ones that destroy a turret. Lasers, traps, forces and obstacles kill it like any enemy.
/// </summary>
public class StrongEnemy : Enemy
{
    private TargetCandidates? _candidates;

    /// <summary>Bullets leave it unharmed, whoever fired them; any other killer kills it as it kills an enemy.</summary>
    public override void TryToDie(AbstractKiller killer)
    {
        if (killer is Bullet) return;
        base.TryToDie(killer);
    }

    /// <summary>The creatures a simple enemy would target, followed by every turret on an active object.</summary>
    public override IReadOnlyList<SceneObject> FindTargets() => (_candidates ??= new TargetCandidates(World, withTurrets: true)).Current();
}
