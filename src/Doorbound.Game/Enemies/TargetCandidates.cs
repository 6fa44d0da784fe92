using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Game.Damage;

namespace Doorbound.Game.Enemies;

/// <summary>
/// An enemy's candidate targets: the objects of every active creature that carries no Enemy, in hierarchy order,
/// followed (for an armoured enemy) by those of every active turret. Worked out again only when the world's
/// creatures or turrets change, so that each frame's choice costs nothing for a scene that stays as it is.
/// </summary>
internal sealed class TargetCandidates
{
    private readonly LiveComponents<Killable> _creatures;
    private readonly LiveComponents<Turret>? _turrets;
    private readonly List<SceneObject> _found = new();
    private int _creaturesSeen = -1, _turretsSeen = -1;

    public TargetCandidates(World world, bool withTurrets)
    {
        _creatures = world.Live<Killable>();
        if (withTurrets) _turrets = world.Live<Turret>();
    }

    /// <summary>The candidates now; the list is reused from frame to frame.</summary>
    public IReadOnlyList<SceneObject> Current()
    {
        int creatures = _creatures.Version, turrets = _turrets?.Version ?? -1;
        if (creatures == _creaturesSeen && turrets == _turretsSeen) return _found;
        _creaturesSeen = creatures;
        _turretsSeen = turrets;
        _found.Clear();
        var killables = _creatures.Items;
        for (int i = 0; i < killables.Count; i++)
            if (killables[i].Owner.Get<Enemy>() is null) _found.Add(killables[i].Owner);
        if (_turrets is not null)
        {
            var list = _turrets.Items;
            for (int i = 0; i < list.Count; i++) _found.Add(list[i].Owner);
        }
        return _found;
    }
}
