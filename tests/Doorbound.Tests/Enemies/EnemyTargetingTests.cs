/*
 * Drives enemies through small simulated scenes and checks target choice, turning, arming and
 * firing by their events, log lines and headings. A test builds an EnemyScene, adds an enemy and
 * the objects it may see, then advances the world by steps or seconds. Where event times matter,
 * Listen must be called before the first step, because an enemy can arm in that very frame. An
 * enemy placed without a heading faces +x, so a target with a greater x than its own is ahead and
 * one with a smaller x is behind.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>How an enemy picks its target, turns toward it, arms and fires.</summary>
public sealed class EnemyTargetingTests
{
    /// <summary>Game times of an enemy's events.</summary>
    private sealed class Heard
    {
        public readonly List<double> Arms = new(), Shots = new(), Turns = new();
        public int Lost;
    }

    /// <summary>
    /// The handlers capture h, so the returned object keeps filling while the world steps; events
    /// raised before this call are missing from it.
    /// </summary>
    private static Heard Listen(EnemyScene s, Enemy e)
    {
        var h = new Heard();
        e.OnArm += () => h.Arms.Add(s.World.Clock.TimeExact);
        e.OnShooted += () => h.Shots.Add(s.World.Clock.TimeExact);
        e.OnRotated += () => h.Turns.Add(s.World.Clock.TimeExact);
        e.OnLosted += () => h.Lost++;
        return h;
    }

    [Fact]
    public void A_target_straight_ahead_is_armed_at_in_the_first_frame_and_shot_half_a_second_later()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        s.Creature(new Vec3(3, 0.9f, 0));
        var heard = Listen(s, enemy);

        s.World.Step();
        Assert.Equal(new[] { s.World.Clock.TimeExact }, heard.Arms);
        Assert.Contains("Hit Creature", s.Lines("Hit "));
        Assert.Empty(heard.Shots);

        // 0.6 seconds covers the half-second wait between arming and shot with a few frames to
        // spare.
        s.Seconds(0.6f);
        Assert.Single(heard.Shots);
        Assert.Equal(0.5, heard.Shots[0] - heard.Arms[0], 2);
        Assert.Equal(["SHOOTED!"], s.Lines("SHOOTED!"));

        // The bullet is the enemy's child, left from 0.3 units along the gun, flying at the target.
        var bullet = Assert.Single(enemy.Owner.Children, c => c.Name == "Bullet");
        Assert.True(bullet.Position.X > enemy.Gun!.Position.X + 0.3f - 0.01f, $"{bullet.Position} {enemy.Gun.Position} {string.Join("|", s.Lines("Bullet"))}");
        Assert.True(bullet.Get<Doorbound.Engine.Physics.PhysicsBody>()!.Velocity.X > 0.9f);

        // The next arming waits for SHOOTDELAY after the first.
        s.Seconds(1.3f);
        // The first arming is now about 0.6 + 1.3 = 1.9 seconds old, so a single entry shows that
        // the delay lasts longer than that.
        Assert.Single(heard.Arms);
    }

    [Fact]
    public void A_target_above_the_line_is_faced_but_never_armed_at_unless_it_is_a_turret()
    {
        // Two separate worlds: a strong enemy targets creatures too, so in a shared world it could
        // arm at the creature and the turret would prove nothing.
        var s = new EnemyScene();
        var creature = new EnemyScene();
        var plain = creature.Enemy<SimpleEnemy>(0);
        // Seen from the enemy at the origin, a level heading toward x 3, z 1.5 has a z part of 1.5
        // / 3.35 = 0.45. The 0.3 checked below is well above the 0 it starts with.
        creature.Creature(new Vec3(3, 4, 1.5f));
        var plainHeard = Listen(creature, plain);

        var strong = s.Enemy<StrongEnemy>(0);
        s.Turret(new Vec3(3, 3, 1.5f));
        var strongHeard = Listen(s, strong);

        creature.Seconds(3f);
        s.Seconds(1f);

        Assert.Empty(plainHeard.Arms);
        // No loss was reported in three seconds, so the creature stayed visible and the missing
        // arming comes from its height, not from a blocked view.
        Assert.Equal(0, plainHeard.Lost);
        // Faced: the heading turned toward the creature's side in z.
        Assert.True(plain.Owner.Forward.Z > 0.3f, plain.Owner.Forward.ToString());
        Assert.NotEmpty(strongHeard.Arms);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_visible_targets_at_equal_distance_the_one_found_first_wins(bool swap)
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        // Both creatures are equally far away, with x 2 and z 0.8 to either side. Swapping the
        // sides while A is still added first shows that order decides the tie, not the side.
        var a = s.Creature(new Vec3(2, 0.9f, swap ? -0.8f : 0.8f), "A");
        s.Creature(new Vec3(2, 0.9f, swap ? 0.8f : -0.8f), "B");

        s.World.Step();

        Assert.Same(a.Owner, enemy.Target);
    }

    [Fact]
    public void A_hidden_nearest_creature_loses_to_a_visible_farther_one()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        // The wall covers z from -0.3 to 0.3 at x 1. The line to Near runs along z 0 and is
        // blocked, while the line to Far passes x 1 at z 2.4 / 4 = 0.6 and clears it.
        GameScene.Box(s.World, "Wall", new Vec3(1, 1.5f, 0), new Vec3(0.2f, 3, 0.6f));
        s.Creature(new Vec3(2, 0.9f, 0), "Near");
        var far = s.Creature(new Vec3(4, 0.9f, 2.4f), "Far");

        s.World.Step();

        Assert.Same(far.Owner, enemy.Target);
    }

    [Fact]
    public void With_no_visible_creature_the_enemy_is_lost_every_frame_and_keeps_its_heading()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        GameScene.Box(s.World, "Wall", new Vec3(1, 1.5f, 0), new Vec3(0.2f, 3, 3));
        s.Creature(new Vec3(3, 0.9f, 0));
        var heard = Listen(s, enemy);

        s.World.Step(10);

        // The loss is raised again in each frame without a visible target, not once when sight is
        // lost, so a subscriber must cope with repeats.
        Assert.Equal(10, heard.Lost);
        Assert.Null(enemy.Target);
        Assert.Equal(1f, enemy.Owner.Forward.X, 4);
    }

    [Fact]
    public void A_target_behind_starts_one_turn_that_completes_half_a_second_later()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        s.Creature(new Vec3(-3, 0.9f, 0));
        var heard = Listen(s, enemy);

        s.Seconds(0.4f);
        Assert.Single(heard.Turns);
        // The turn was announced but the heading has not moved after 0.4 seconds: it changes at
        // the end of the half-second wait instead of gradually.
        Assert.True(enemy.Owner.Forward.X > 0.99f);
        Assert.Empty(heard.Arms);

        s.Seconds(0.2f);
        Assert.Single(heard.Turns);
        Assert.True(enemy.Owner.Forward.X < -0.99f, enemy.Owner.Forward.ToString());
        // Facing it now, the enemy arms at once: the gate was open all along.
        Assert.Single(heard.Arms);
        // Half a second of turning, with room for about one frame more before the arming.
        Assert.InRange(heard.Arms[0] - heard.Turns[0], 0.49, 0.53);
    }

    [Theory]
    [InlineData(90, true)]   // facing +x: a target at the enemy's own x is behind
    [InlineData(270, false)] // facing -x: the same target is ahead
    public void A_target_at_exactly_the_enemys_x(float heading, bool behind)
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<BlindEnemy>(2, heading);
        s.World.Step();

        // The target shares the enemy's x of 2 exactly, so equality counts as behind when facing
        // +x and as ahead when facing -x. Its different z plays no part.
        Assert.Equal(behind, enemy.TargetIsBehind(new Vec3(2, 0.5f, -1.3f)));
        Assert.Equal(["Target positio is (2.0, 0.5, -1.3)"], s.Lines("Target positio is "));
    }

    [Fact]
    public void A_target_that_is_gone_when_the_arming_wait_ends_is_not_shot()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        var creature = s.Creature(new Vec3(3, 0.9f, 0));
        var heard = Listen(s, enemy);
        s.World.Step();
        Assert.Single(heard.Arms);

        // Destroyed inside the half second between arming and shot, so the pending wait ends with
        // a target that no longer exists and must neither fire nor throw.
        creature.Owner.Destroy();
        s.Seconds(1f);

        Assert.Empty(heard.Shots);
        Assert.Empty(s.Lines("SHOOTED!"));
        Assert.Empty(s.Exceptions());
    }

    [Fact]
    public void A_target_met_through_two_colliders_of_one_body_is_armed_at_twice()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        var o = new SceneObject("Twin") { };
        o.Position = new Vec3(3, 0.9f, 0);
        o.Add<Doorbound.Engine.Physics.PhysicsBody>().isKinematic = true;
        o.Add<Doorbound.Engine.Physics.BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        var back = new SceneObject("Back");
        back.SetParent(o);
        // The first box spans x 2.75 to 3.25 and this one 3.35 to 3.85. The gap of 0.1 keeps them
        // two separate hits on a line along x, though both belong to the parent's body.
        back.LocalPosition = new Vec3(0.6f, 0, 0);
        back.Add<Doorbound.Engine.Physics.BoxCollider>().size = new Vec3(0.5f, 1.8f, 0.5f);
        o.Add<Dummy>();
        s.World.Spawn(o);
        var heard = Listen(s, enemy);

        s.World.Step();

        // Arming happens per collider hit and not per object, and both fall in the same step.
        Assert.Equal(2, heard.Arms.Count);
        Assert.Equal(2, s.Lines("Hit Twin").Count);
    }

    [Fact]
    public void A_simple_enemy_targets_creatures_only_and_a_strong_one_turrets_too()
    {
        var s = new EnemyScene();
        var simple = s.Enemy<SimpleEnemy>(-4, name: "Simple");
        var strong = s.Enemy<StrongEnemy>(-6, name: "Strong", z: 1.5f);
        s.Creature(new Vec3(4, 0.9f, -1.5f), "Creature");
        s.Turret(new Vec3(6, 0, 1.5f), "Turret A");
        s.Turret(new Vec3(7, 0, 1.5f), "Turret B");
        s.World.Step();

        Assert.Equal(["Creature"], simple.FindTargets().Select(o => o.Name));
        // The comparison includes order: the creature comes before the turrets.
        Assert.Equal(["Creature", "Turret A", "Turret B"], strong.FindTargets().Select(o => o.Name));
    }
}
