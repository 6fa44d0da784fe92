using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>The animator parameters that an enemy's and its patrol's events set.</summary>
public sealed class EnemyAnimationsTests
{
    /// <summary>Steps frame by frame and writes down, per frame, "Patrol" and each trigger that was set (then clears it).</summary>
    private static List<string> Watch(EnemyScene s, Enemy enemy, float seconds) => Watch(s, enemy, seconds, null);

    private static List<string> Watch(EnemyScene s, Enemy enemy, float seconds, bool? patrol)
    {
        var animator = enemy.Owner.FirstChild!.Get<Animator>()!;
        var seen = new List<string>();
        for (int i = 0; i < (int)Math.Round(seconds / GameScene.FrameTime); i++)
        {
            s.World.Step();
            bool now = animator.GetBool("Patrol");
            if (now != patrol) seen.Add("Patrol=" + now);
            patrol = now;
            foreach (var t in new[] { "Rotate", "Arm", "Shoot" })
            {
                if (!animator.IsTriggerSet(t)) continue;
                seen.Add(t);
                animator.ResetTrigger(t);
            }
        }
        return seen;
    }

    [Fact]
    public void An_enemy_without_a_patrol_never_sets_Patrol_and_its_death_sets_Arm()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<BlindEnemy>(0);
        var before = Watch(s, enemy, 0.2f);
        s.Scene.Killer<Force>("Fan", enemy.Owner.Position, new Vec3(1, 3, 1), trigger: true);
        var after = Watch(s, enemy, 0.2f, patrol: false);

        Assert.Equal(["Patrol=False"], before);
        Assert.Equal(["Arm"], after);
        Assert.False(enemy.Owner.FirstChild!.Get<Animator>()!.GetBool("Patrol"));
    }

    [Fact]
    public void A_patrol_that_meets_a_wall_sets_Rotate_once_and_Patrol_again_after_the_turn()
    {
        var s = new EnemyScene();
        GameScene.Box(s.World, "Wall", new Vec3(0.5f, 1.5f, 0), new Vec3(0.2f, 3, 2));
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        var animator = enemy.Owner.FirstChild!.Get<Animator>()!;
        Assert.True(animator.GetBool("Patrol")); // set when the bridge was created

        var seen = Watch(s, enemy, 1.66f);

        Assert.Equal(["Patrol=True", "Rotate"], seen);
        Assert.True(animator.GetBool("Patrol"));
    }

    [Fact]
    public void A_first_sight_drops_the_patrol_parameters_and_a_target_behind_still_sets_Rotate()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0, patrol: true);
        s.Creature(new Vec3(-3, 0.9f, 0));

        var seen = Watch(s, enemy, 0.6f);

        // The patrol's Disable reaches the bridge first (Patrol false, Arm), then the enemy's own turn sets Rotate;
        // once it faces the creature it arms.
        Assert.Equal(["Patrol=False", "Rotate", "Arm"], seen.Take(3));
        Assert.Contains("Rotate", seen);
    }

    [Fact]
    public void Arming_and_the_shot_set_Arm_and_then_Shoot()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        s.Creature(new Vec3(3, 0.9f, 0));

        var seen = Watch(s, enemy, 0.6f);

        Assert.Equal(["Patrol=False", "Arm", "Shoot"], seen);
    }
}
