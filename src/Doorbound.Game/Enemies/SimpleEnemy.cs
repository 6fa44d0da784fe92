using Doorbound.Engine.Objects;

namespace Doorbound.Game.Enemies;

/// <summary>An enemy that targets every creature that is not itself an enemy.</summary>
public class SimpleEnemy : Enemy
{
    private TargetCandidates? _candidates;

    /// <summary>Every creature on an active object that carries no Enemy, in hierarchy order.</summary>
    public override IReadOnlyList<SceneObject> FindTargets() => (_candidates ??= new TargetCandidates(World, withTurrets: false)).Current();
}
