using Doorbound.Engine.Objects;
using Doorbound.Game.Damage;

namespace Doorbound.Game.Enemies;

/// <summary>An enemy that targets every creature that is not itself an enemy.</summary>
public class SimpleEnemy : Enemy
{
    private readonly List<Killable> _killables = new();
    private readonly List<SceneObject> _found = new();

    /// <summary>Every creature on an active object that carries no Enemy, in the order of the scene search.</summary>
    public override IReadOnlyList<SceneObject> FindTargets() => Creatures(World, _killables, _found);

    /// <summary>Fills found with the objects of every active creature that is not an enemy; killables is scratch space.</summary>
    internal static List<SceneObject> Creatures(Engine.World world, List<Killable> killables, List<SceneObject> found)
    {
        world.FindAll(killables);
        found.Clear();
        foreach (var k in killables)
            if (k.Owner.Get<Enemy>() is null) found.Add(k.Owner);
        return found;
    }
}
