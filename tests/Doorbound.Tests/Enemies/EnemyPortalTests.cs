/*
 * Sends enemies into linked portals and checks how the patrol, the agent, the animator and the
 * collider behave before, during and after the passage. The tests find their moments by stepping
 * until a log line such as "Start Wait" or "Done Wait" appears, then read the state in that frame
 * or soon after. During the wait the agent is off and the enemy stands still; afterwards it walks
 * on without a turn. One test has no portal at all and kills an enemy that merely carries a
 * traveller.
 */
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Navigation;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Game.Portals;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>Enemies as portal travellers: the patrol's portal wait, the pause while passing, a death mid-passage.</summary>
public sealed class EnemyPortalTests
{
    // A wall portal 0.8 ahead of an enemy at x = 0 facing +x: its volume starts 0.55 ahead, past the probe's reach
    // at the start, and its far end is out of the way.
    private static (Portal A, Portal B) PortalAhead(EnemyScene s) =>
        s.Portals(new Vec3(0.8f, 1, 0), new Vec3(0, 90, 0), new Vec3(0, 1, 12), new Vec3(0, 0, 0));

    [Fact]
    public void A_patrol_walks_into_a_portal_and_waits_there_before_it_walks_on_in_its_heading()
    {
        var s = new EnemyScene();
        PortalAhead(s);
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        var patrol = enemy.Get<EnemyPatrol>()!;
        var nav = enemy.Get<NavAgent>()!;
        int rotated = 0;
        patrol.OnRotated += () => rotated++;

        // The limit of 200 steps makes the test fail rather than hang if the enemy never reaches
        // the portal.
        Assert.True(s.Scene.World.StepUntil(() => s.Lines("Start Wait").Count > 0, 200));
        double stopped = s.World.Clock.TimeExact;
        float x = enemy.Owner.Position.X;
        Assert.False(nav.ComponentEnabled);
        Assert.False(patrol.IsGo);
        Assert.False(enemy.IsWorking);

        // Stops just short of the one-second wait, to show that nothing is released early.
        s.Seconds(0.9f);
        Assert.False(nav.ComponentEnabled);
        Assert.Empty(s.Lines("Done Wait"));
        Assert.Equal(x, enemy.Owner.Position.X, 3);

        Assert.True(s.Scene.World.StepUntil(() => s.Lines("Done Wait").Count > 0, 20));
        // The small slack below 1.0 absorbs rounding; the 0.03 above it leaves room for the frame
        // in which the wait ends.
        Assert.InRange(s.World.Clock.TimeExact - stopped, 1.0 - 1e-6, 1.03);
        Assert.True(nav.ComponentEnabled);
        Assert.True(patrol.IsGo);
        s.Seconds(0.1f);
        // At about 0.5 units a second it covers roughly 0.05 in this time, well over the 0.02
        // asked for.
        Assert.True(enemy.Owner.Position.X > x + 0.02f);
        Assert.Equal(0, rotated);
    }

    [Fact]
    public void Entering_a_portal_sets_Patrol_false_and_the_end_of_the_wait_sets_it_true_again()
    {
        var s = new EnemyScene();
        PortalAhead(s);
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        var animator = enemy.Owner.FirstChild!.Get<Animator>()!;

        Assert.True(s.Scene.World.StepUntil(() => s.Lines("Start Wait").Count > 0, 200));
        // One more frame passes before Patrol is read, so the test does not depend on whether the
        // log line or the animator change comes first.
        s.World.Step();
        Assert.False(animator.GetBool("Patrol"));
        Assert.True(s.Scene.World.StepUntil(() => s.Lines("Done Wait").Count > 0, 60));
        Assert.True(animator.GetBool("Patrol"));
    }

    [Fact]
    public void An_enemy_that_dies_outside_any_portal_stays_switched_off_though_its_traveller_said_exit()
    {
        var s = new EnemyScene();
        // No patrol here, so the traveller has to be asked for explicitly.
        var enemy = s.Enemy<SimpleEnemy>(0, traveller: true);
        int exits = 0;
        enemy.Get<PortalTraveller>()!.OnExit += () => exits++;
        s.World.Step();

        s.Scene.Killer<Force>("Fan", enemy.Owner.Position, new Vec3(1, 3, 1), trigger: true);
        s.World.Step();

        Assert.True(enemy.IsDead);
        // The death itself makes the traveller report one exit, although no portal exists. That
        // event must not set the dead enemy working again.
        Assert.Equal(1, exits);
        Assert.False(enemy.IsWorking);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_traveller_whose_enemy_component_is_off_keeps_its_collider_a_trigger_after_the_passage(bool enemyOn, bool staysTrigger)
    {
        var s = new EnemyScene();
        // Walked into from behind, A passes the enemy out of the front of B, which is rolled over so that it leaves upright.
        s.Portals(new Vec3(1, 0.9f, 0), new Vec3(0, 90, 0), new Vec3(8, 0.9f, 0), new Vec3(0, 90, 180));
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        // Switches off the enemy component alone. The patrol is a component of its own and still
        // carries the body through the portal, so both rows make the same passage.
        enemy.ComponentEnabled = enemyOn;
        var collider = enemy.Get<BoxCollider>()!;

        Assert.True(s.World.StepUntil(() => s.Lines("OFF TELEPORTATING").Count > 0, 600));

        Assert.InRange(enemy.Owner.Position.X, 8, 9);
        // Checks that B's half roll cancelled out: the enemy is upright and still heads along +x.
        Assert.True(enemy.Owner.Up.Y > 0.99f && enemy.Owner.Forward.X > 0.99f);
        // With the enemy component on, the collider is solid again after the passage; with it off,
        // it is still a trigger.
        Assert.Equal(staysTrigger, collider.IsTrigger);
        Assert.Equal(2, s.Lines("Done Wait").Count); // a wait at each end
    }
}
