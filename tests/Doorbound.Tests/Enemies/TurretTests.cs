/*
 * Runs a turret against creatures, walls and bullets and checks when it aims, fires, idles or is
 * destroyed. Shots are found by ShotTimes, which steps the world itself and looks for new Bullet
 * children of the turret, so a test must not step separately for the time it wants covered. The
 * tower is a part of its own, apart from the turret's base, and its heading tells aiming from
 * sweeping. Creatures that must outlast several shots are made invincible first.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>The turret's range, aim, shots, idle sweep and what destroys it.</summary>
public sealed class TurretTests
{
    /// <summary>Steps frame by frame and counts the bullets the turret fired (its new Bullet children).</summary>
    private static List<double> ShotTimes(EnemyScene s, Turret turret, float seconds)
    {
        // Bullets stay children of the turret for many frames; Add returns false for one already
        // seen, so it is timed once. The set starts empty, so a bullet left from before the call
        // counts at the first step.
        var known = new HashSet<SceneObject>();
        var times = new List<double>();
        // Rounded before the cast, because a quotient such as 174.999 would be cut to 174 and lose
        // a frame.
        for (int i = 0; i < (int)Math.Round(seconds / GameScene.FrameTime); i++)
        {
            s.World.Step();
            foreach (var c in turret.Owner.Children)
                if (c.Get<Bullet>() is not null && known.Add(c)) times.Add(s.World.Clock.TimeExact);
        }
        return times;
    }

    private static Dummy Invincible(Dummy d)
    {
        GameScene.Set(d, "_isInvincible", true);
        return d;
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.0f, false)]
    public void A_creature_in_clear_sight_is_aimed_at_smoothly_and_shot_once_a_second_only_when_nearer_than_the_radius(float distance, bool shot)
    {
        var s = new EnemyScene();
        var turret = s.Turret(new Vec3(0, 0.9f, 0));
        Invincible(s.Creature(new Vec3(distance, 0.9f, 0)));
        var tower = turret.Tower!;
        // Measured from the tower and not from the turret's base, since the tower is what turns.
        var aimAt = new Vec3(distance, 0.9f, 0) - tower.Position;

        int fired = 0;
        turret.Fired += (t, b) => { if (t == turret && b.Owner.Parent == turret.Owner) fired++; };

        s.World.Step();
        float firstAngle = Vec3.Angle(tower.Forward, aimAt);
        var times = ShotTimes(s, turret, 3.5f);
        // Two independent counts must agree: the Fired event and the bullets found among the
        // children.
        Assert.Equal(times.Count, fired);

        if (shot)
        {
            // The tower starts out along +x. After one frame it must have closed at least 0.05
            // degrees of the angle and still have more than 1 degree left.
            Assert.InRange(firstAngle, 1f, Vec3.Angle(Vec3.Right, aimAt) - 0.05f); // turning, but not there at once
            Assert.True(Vec3.Angle(tower.Forward, aimAt) < 2f, tower.Forward.ToString());
            Assert.Equal(3, times.Count);
            // Pairs each shot with the next: the gap is strictly more than a second, so 3.5
            // seconds hold three shots.
            Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First > 1.0));
        }
        else
        {
            Assert.Empty(times);
            Assert.True(tower.Forward.Y < 0 && Vec3.Angle(tower.Forward, aimAt) > 5f); // sweeping, not aiming
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_creature_counts_as_in_range_when_the_line_toward_it_meets_another_creature(bool between)
    {
        var s = new EnemyScene();
        // The tower stands 4 units from its base, so a ray of the radius's length toward a creature beside the base
        // falls short of it, and a creature in that line but beyond the radius from the base is not in range itself.
        var turret = s.Turret(new Vec3(0, 0.9f, 0), heading: 0, settings: t => t.Tower!.LocalPosition = new Vec3(0, 0, -4));
        s.Creature(new Vec3(1, 0.9f, 0), "Beside");
        // From the base this creature is about 3.51 units away, outside the radius of 3, and
        // Beside is 1 unit away. From the tower at z -4 Beside is 4.12 units away, too far for a
        // ray of length 3, while this one stands close by in that direction.
        if (between) s.Creature(new Vec3(0.3f, 0.9f, -3.5f), "Between");
        s.World.Step();

        Assert.Equal(between, turret.CreatureInRange(3f));
    }

    [Fact]
    public void The_first_creature_found_is_aimed_at_though_a_wall_hides_it()
    {
        var s = new EnemyScene();
        var turret = s.Turret(new Vec3(0, 0.9f, 0));
        var hidden = s.Creature(new Vec3(-1.5f, 0.9f, 0), "Hidden");
        // Stands between the tower and Hidden, from x -0.9 to -0.7, and leaves the way to Seen on
        // the other side open.
        GameScene.Box(s.World, "Wall", new Vec3(-0.8f, 1.5f, 0), new Vec3(0.2f, 3, 1));
        s.Creature(new Vec3(2.5f, 0.9f, 0), "Seen");

        s.Seconds(1f);

        Assert.Same(hidden, turret.FindNearestCreature());
        // The tower began facing +x, so a clearly negative x means that it swung round to the
        // hidden creature and passed over the visible one.
        Assert.True(turret.Tower!.Forward.X < -0.5f, turret.Tower.Forward.ToString());
    }

    [Fact]
    public void After_a_long_idle_the_first_shot_goes_off_in_the_first_frame_the_aim_meets_a_creature()
    {
        var s = new EnemyScene();
        var turret = s.Turret(new Vec3(0, 0.9f, 0));
        var creature = Invincible(s.Creature(new Vec3(8, 0.9f, 0)));
        Assert.Empty(ShotTimes(s, turret, 5f));

        creature.Owner.Position = new Vec3(2, 0.9f, 0);
        // The clock as it will read after the next step, the first frame with the creature in
        // range. The delay between shots ran out during the five idle seconds, so nothing holds
        // the shot back.
        double entered = s.World.Clock.TimeExact + GameScene.FrameTime;
        var times = ShotTimes(s, turret, 0.5f);

        Assert.NotEmpty(times);
        Assert.Equal(entered, times[0], 4);
    }

    [Theory]
    [InlineData("strong enemy", true)]
    [InlineData("simple enemy", false)]
    [InlineData("turret", false)]
    [InlineData("no parent", false)]
    public void Only_a_strong_enemys_bullet_destroys_a_turret(string shooter, bool destroyed)
    {
        var s = new EnemyScene();
        var turret = s.Turret(new Vec3(0, 0.9f, 0), settings: t => GameScene.Set(t, "_radius", 0.1f));
        var at = turret.Tower!.Position + new Vec3(0.8f, 0, 0);
        var toward = new Vec3(-2, 0, 0);
        switch (shooter)
        {
            // The bullets in these three cases start at the same point and fly the same way, so
            // the shooter alone decides the outcome.
            case "strong enemy": s.Fire(s.Enemy<StrongEnemy>(-8, 270).Owner, at, toward); break;
            case "simple enemy": s.Fire(s.Enemy<SimpleEnemy>(-8, 270).Owner, at, toward); break;
            case "turret": s.Fire(s.Turret(new Vec3(8, 0.9f, 4), "Other").Owner, at, toward); break;
            default:
                // A solid laser with no parent that falls onto the tower.
                var o = new SceneObject("Laser");
                o.Position = turret.Tower.Position + new Vec3(0, 0.8f, 0);
                o.Add<PhysicsBody>();
                o.Add<BoxCollider>().size = new Vec3(0.3f, 0.3f, 0.3f);
                o.Add<Laser>();
                s.World.Spawn(o);
                break;
        }

        s.Seconds(0.6f);

        Assert.Equal(destroyed, turret.Owner.IsDestroyed);
    }

    [Fact]
    public void An_idle_tower_left_aiming_sideways_snaps_back_to_its_rest_heading_at_once()
    {
        var s = new EnemyScene();
        var turret = s.Turret(new Vec3(0, 0.9f, 0));
        turret.Tower!.LocalRotation = Quat.Euler(0, 60, 0);

        s.World.Step();
        var first = turret.Tower.LocalEulerAngles;
        s.World.Step();
        var second = turret.Tower.LocalEulerAngles;

        // DeltaAngle takes the short way round, so a yaw of 359.5 counts as 0.5 degrees off and
        // not as nearly a full turn.
        Assert.InRange(Math.Abs(Scalar.DeltaAngle(0, first.Y)), 0, 1);
        Assert.InRange(Math.Abs(Scalar.DeltaAngle(0, second.Y)), 0, 0.05);
        // The yaw snaps back while the pitch goes on with the idle sweep; a positive pitch points
        // the tower downward.
        Assert.InRange(second.X, 0, 45);
    }
}
