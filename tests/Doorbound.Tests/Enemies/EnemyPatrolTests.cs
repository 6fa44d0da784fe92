/*
 * Drives a patrolling enemy that sees nothing toward walls and other obstacles, and checks where
 * it walks, when it turns and which way it faces afterwards. Listen records the game time of the
 * patrol's turn and start events, so that the length of a turn can be measured. A full turn gives
 * one Rotated entry and a second Started entry, the first being the patrol's own beginning. The
 * last test uses an enemy that can see, to show that a target switches the patrol off.
 */
using Doorbound.Engine.Maths;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>The patrol's walk, its probe and its turn at walls.</summary>
public sealed class EnemyPatrolTests
{
    private sealed class Heard
    {
        public readonly List<double> Rotated = new(), Started = new();
    }

    /// <summary>
    /// Subscribes after the enemy has spawned, yet still hears the patrol's first start; the tests
    /// that expect two starts count on that.
    /// </summary>
    private static Heard Listen(EnemyScene s, EnemyPatrol p)
    {
        var h = new Heard();
        p.OnRotated += () => h.Rotated.Add(s.World.Clock.TimeExact);
        p.OnStarted += () => h.Started.Add(s.World.Clock.TimeExact);
        return h;
    }

    [Fact]
    public void A_wall_just_ahead_stops_the_patrol_and_it_faces_the_other_way_after_its_turn_wait()
    {
        var s = new EnemyScene();
        // The probe starts 0.3 up from the centre: the wall's face is 0.4 ahead of it.
        GameScene.Box(s.World, "Wall", new Vec3(0.5f, 1.5f, 0), new Vec3(0.2f, 3, 2));
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        var patrol = enemy.Get<EnemyPatrol>()!;
        var heard = Listen(s, patrol);
        // The wall is within reach from the outset, so the turn begins in this very step and the
        // clock read next is its start time.
        s.World.Step();
        double turnBegan = s.World.Clock.TimeExact;
        float x = enemy.Owner.Position.X;

        s.Seconds(1.5f);
        // Exact equality holds because the event and the test read the same clock in the same
        // frame.
        Assert.Equal(new[] { turnBegan }, heard.Rotated);
        Assert.Equal(x, enemy.Owner.Position.X, 4);
        Assert.True(enemy.Owner.Forward.X > 0.99f);
        Assert.False(enemy.IsWorking); // the enemy pauses while its patrol turns

        s.Seconds(0.2f);
        Assert.Single(heard.Rotated);
        Assert.True(enemy.Owner.Forward.X < -0.99f, enemy.Owner.Forward.ToString());
        // The first start is the patrol's creation; the second ends the turn.
        Assert.Equal(2, heard.Started.Count);
        // Started[1] is the end of the turn. Both checks around it fit this range: at 1.5 s the
        // enemy still faces the wall, at 1.7 s it has turned.
        Assert.InRange(heard.Started[1] - turnBegan, 1.63 - 1e-6, 1.65);
        Assert.True(enemy.IsWorking);

        // And it walks away from the wall.
        s.Seconds(1f);
        // The walk covers about 0.5 units a second, here in the negative x direction.
        Assert.InRange(enemy.Owner.Position.X, x - 0.55f, x - 0.45f);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("layer 10")]
    public void The_patrol_walks_on_into_what_it_does_not_turn_at(string what)
    {
        var s = new EnemyScene();
        if (what == "player") s.Scene.Character(new Vec3(0.8f, 0.9f, 0));
        else GameScene.Box(s.World, "Grass", new Vec3(0.5f, 1.5f, 0), new Vec3(0.2f, 3, 2), trigger: true, layer: 10);
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true);
        var heard = Listen(s, enemy.Get<EnemyPatrol>()!);

        s.Seconds(0.4f);

        Assert.Empty(heard.Rotated);
        // 0.4 s at about 0.5 units a second gives 0.2.
        Assert.InRange(enemy.Owner.Position.X, 0.15f, 0.25f);
    }

    [Fact]
    public void An_enemy_whose_patrol_is_not_automatic_stands_though_it_heard_the_start()
    {
        var s = new EnemyScene();
        GameScene.Box(s.World, "Wall", new Vec3(0.5f, 1.5f, 0), new Vec3(0.2f, 3, 2));
        int started = 0;
        // The before callback runs ahead of the spawn, so the patrol is already set to not
        // automatic when it starts and the handler cannot miss that start.
        var enemy = s.Enemy<BlindEnemy>(0, patrol: true, before: root =>
        {
            var p = root.Get<EnemyPatrol>()!;
            GameScene.Set(p, "_isAuto", false);
            p.OnStarted += () => started++;
        });
        var heard = Listen(s, enemy.Get<EnemyPatrol>()!);

        s.Seconds(3f);

        Assert.Equal(1, started);
        Assert.Empty(heard.Rotated);
        Assert.Equal(0f, enemy.Owner.Position.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void An_enemy_facing_along_z_keeps_its_heading_when_it_turns(float heading)
    {
        var s = new EnemyScene();
        // Puts the wall on the side the enemy faces: heading 0 looks along +z, 180 along -z. Its
        // near face is 0.5 - 0.1 = 0.4 away, as in the first test.
        float dz = heading == 0 ? 0.5f : -0.5f;
        GameScene.Box(s.World, "Wall", new Vec3(0, 1.5f, dz), new Vec3(2, 3, 0.2f));
        var enemy = s.Enemy<BlindEnemy>(0, heading, patrol: true);
        var heard = Listen(s, enemy.Get<EnemyPatrol>()!);
        var before = enemy.Owner.Forward;

        // Up to the end of the first turn (facing the wall still, it would start another in the next frame).
        s.Seconds(1.66f);

        Assert.Single(heard.Rotated);
        Assert.Equal(2, heard.Started.Count);
        // The turn runs its full course, with both events, but the heading comes out the same,
        // unlike that of an enemy facing along x.
        Assert.True(Vec3.Distance(before, enemy.Owner.Forward) < 1e-3f, enemy.Owner.Forward.ToString());
    }

    [Fact]
    public void Seeing_a_target_ends_the_patrol_for_good()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0, patrol: true);
        var creature = s.Creature(new Vec3(4, 0.9f, 0));
        var patrol = enemy.Get<EnemyPatrol>()!;
        int disabled = 0;
        patrol.OnDisabled += () => disabled++;

        s.World.Step(3);
        Assert.Equal(3, disabled); // every frame that has a target
        Assert.False(patrol.ComponentEnabled);
        Assert.False(patrol.IsGo);

        // With the target gone the patrol could resume if losing sight restarted it; a second
        // without movement shows that it does not.
        creature.Owner.Destroy();
        float x = enemy.Owner.Position.X;
        s.Seconds(1f);
        Assert.Equal(x, enemy.Owner.Position.X, 4);
        Assert.False(patrol.ComponentEnabled);
    }
}
