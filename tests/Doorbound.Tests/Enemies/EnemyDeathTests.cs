/*
 * Puts one killer at a time on an enemy built by EnemyScene, lets the world run and reads back
 * whether it died, went limp, was switched off and changed its material. Touch turns the kind
 * named in a test row into a laser, trap, fan or bullet at the enemy. The tests that call it step
 * once first, so the killer meets an enemy that has already started. Another test keeps a dead
 * enemy inside a beam, to show that the death is not repeated.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>What each killer does to a simple and to a strong enemy, and that a death happens once.</summary>
public sealed class EnemyDeathTests
{
    /// <summary>Puts killer of the named kind on the enemy; the bullets are fired from just beside it.</summary>
    private static SceneObject Touch(EnemyScene s, Enemy enemy, string kind)
    {
        var at = enemy.Owner.Position;
        // Larger than the enemy's 0.5 x 1.8 x 0.5 box, so a killer centred on it overlaps the
        // enemy at once from all sides.
        var size = new Vec3(0.8f, 2.4f, 0.8f);
        switch (kind)
        {
            case "laser": return s.Scene.Killer<Laser>("Laser", at, size, trigger: true).Owner;
            case "trap": return s.Scene.Killer<SingleTrap>("Trap", at, size, trigger: true).Owner;
            case "force": return s.Scene.Killer<Force>("Fan", at, size, trigger: true).Owner;
            // Fire makes the bullet a child of the enemy, which is what makes it its own. It
            // starts 0.6 from the centre; less the box's 0.25 and the shell's 0.12, that leaves
            // 0.23 to fly at speed 1.
            case "own bullet": return s.Fire(enemy.Owner, at + new Vec3(0.6f, 0.3f, 0), new Vec3(-1, 0, 0)).Owner;
            default:
                // The plain "bullet" kind ends up here. Its shooter is a box far above and aside,
                // so it does not stand in the shot's way.
                var shooter = GameScene.Box(s.World, "Shooter", new Vec3(8, 5, 0), Vec3.One);
                return s.Fire(shooter, at + new Vec3(0.6f, 0.3f, 0), new Vec3(-1, 0, 0)).Owner;
        }
    }

    [Theory]
    [InlineData("laser", true, true)]
    [InlineData("trap", true, true)]
    [InlineData("force", true, false)]
    [InlineData("bullet", true, false)]
    [InlineData("own bullet", false, false)]
    public void What_a_killer_does_to_a_simple_enemy(string kind, bool dies, bool dissolves)
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        s.World.Step();
        Touch(s, enemy, kind);

        // Outlasts the bullet's flight of about 0.23 s, so a survivor has really been hit.
        s.Seconds(0.6f);

        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies, EnemyScene.Ragdolled(enemy));
        Assert.Equal(!dies, enemy.Gun!.ActiveSelf);
        Assert.Equal(dies, enemy.Get<BoxCollider>()!.IsTrigger);
        Assert.Equal(!dies, enemy.Owner.FirstChild!.Get<EnemyAnimations>()!.ComponentEnabled);
        Assert.Equal(!dies, enemy.IsWorking);
        var renderers = enemy.Owner.FirstChild!.GetAllInDescendants<MeshRenderer>();
        Assert.All(renderers, r => Assert.Same(dissolves ? s.Scene.Dissolve : s.Scene.Skin, r.SharedMaterial));
        Assert.False(enemy.Owner.IsDestroyed);
    }

    /// <summary>
    /// One row differs from the simple enemy's: another shooter's bullet leaves this one alive.
    /// </summary>
    [Theory]
    [InlineData("bullet", false, false)]
    [InlineData("own bullet", false, false)]
    [InlineData("laser", true, true)]
    [InlineData("trap", true, true)]
    [InlineData("force", true, false)]
    public void What_a_killer_does_to_a_strong_enemy(string kind, bool dies, bool dissolves)
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<StrongEnemy>(0);
        s.World.Step();
        Touch(s, enemy, kind);

        s.Seconds(0.6f);

        Assert.Equal(dies, enemy.IsDead);
        Assert.Equal(dies, EnemyScene.Ragdolled(enemy));
        Assert.Equal(!dies, enemy.IsWorking);
        var renderers = enemy.Owner.FirstChild!.GetAllInDescendants<MeshRenderer>();
        Assert.All(renderers, r => Assert.Same(dissolves ? s.Scene.Dissolve : s.Scene.Skin, r.SharedMaterial));
    }

    [Fact]
    public void A_dead_enemy_lying_in_a_laser_dissolves_once_and_its_limbs_fall_undisturbed()
    {
        var s = new EnemyScene();
        // Raised before it spawns, so that the limbs have a fall to watch. The body starts at 3 -
        // 0.9 + 1.1 = 3.2, inside a beam that spans y 0 to 4.
        var enemy = s.Enemy<SimpleEnemy>(0, before: root => root.Position = new Vec3(0, 3, 0));
        s.Scene.Killer<Laser>("Laser", new Vec3(0, 2, 0), new Vec3(1, 4, 1), trigger: true);
        s.World.Step(3);
        Assert.True(enemy.IsDead);

        // The dissolve value only rises while the enemy stays in the beam, and the limbs keep their fall.
        var dis = new List<float>();
        var limb = enemy.Owner.FirstChild!.FirstChild!.Get<PhysicsBody>()!;
        float previousSpeed = 0;
        bool slowed = false;
        for (int i = 0; i < 40; i++)
        {
            s.World.Step();
            dis.Add(s.Scene.Dissolve.GetFloat("dis"));
            float speed = -limb.Velocity.Y;
            // A loss of more than 0.05 in falling speed between two frames counts as a stop, but
            // only above y 0.5, because landing slows a limb too.
            if (speed < previousSpeed - 0.05f && limb.Owner.Position.Y > 0.5f) slowed = true;
            previousSpeed = speed;
        }
        // A list equals its sorted copy only if it never drops; a dissolve that began again from a
        // lower value would fail here.
        Assert.Equal(dis.OrderBy(d => d), dis);
        Assert.True(dis[^1] > 0.15f, string.Join(", ", dis));
        Assert.False(slowed, "a limb was stopped in mid-fall");
    }

    [Fact]
    public void An_enemy_that_dies_stops_its_arming_and_never_shoots()
    {
        var s = new EnemyScene();
        var enemy = s.Enemy<SimpleEnemy>(0);
        s.Creature(new Vec3(3, 0.9f, 0));
        int shots = 0;
        enemy.OnShooted += () => shots++;
        s.World.Step();
        Touch(s, enemy, "force");

        // Unharmed, the same layout shoots within 0.6 s in EnemyAnimationsTests, so 3 s of silence
        // shows that the arming was cut off.
        s.Seconds(3f);

        Assert.Equal(0, shots);
        Assert.Empty(s.Lines("SHOOTED!"));
    }
}
