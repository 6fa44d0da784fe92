/*
 * Fires bullets at walls, at each other and through trigger volumes in a floorless GameScene, then
 * checks whether each was destroyed and what it logged. Fire spawns a bullet as a child of its
 * shooter, and that tie matters for passing through the shooter's own parts and for going when the
 * shooter goes. Times are game seconds, which GameScene turns into steps of 0.02.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;

namespace Doorbound.Tests.Game;

/// <summary>What a flying bullet ignores, what spends it, and what the log says.</summary>
public sealed class BulletTests
{
    /// <summary>A solid, gravity-free bullet fired by shooter from a world position with a velocity.</summary>
    private static Bullet Fire(GameScene scene, SceneObject shooter, Vec3 from, Vec3 velocity, string name = "Bullet")
    {
        var b = new SceneObject(name);
        b.Add<SphereCollider>().radius = 0.1f;
        b.Add<PhysicsBody>().useGravity = false;
        var bullet = b.Add<Bullet>();
        scene.World.Spawn(b, shooter);
        // The position is set once the bullet hangs under its shooter, so from holds as a world
        // point wherever the shooter stands.
        b.Position = from;
        bullet.SetVelocity(velocity);
        return bullet;
    }

    /// <summary>
    /// Keeps other log messages out, so the tests can compare the exact list of bullet lines.
    /// </summary>
    private static List<string> BulletLines(GameScene scene) =>
        scene.World.LogCapture!.Messages.Where(m => m.StartsWith("Bullet ded from ")).ToList();

    [Fact]
    public void A_bullet_flies_through_its_own_shooter_and_is_spent_on_a_wall_naming_it()
    {
        var scene = new GameScene(floor: false);
        var shooter = GameScene.Box(scene.World, "Turret", new Vec3(0, 1, 0), new Vec3(1, 1, 1));
        GameScene.Box(scene.World, "Wall", new Vec3(4, 1, 0), new Vec3(0.5f, 3, 3));
        // Fired from inside the shooter's own body.
        var bullet = Fire(scene, shooter, new Vec3(0, 1, 0), new Vec3(5, 0, 0));

        // At speed 5 the bullet is at x = 1.5 after 0.3 seconds, clear of the shooter, whose side
        // is at 0.5. It touches the wall's face at 3.75 after about 0.73 seconds, well within the
        // second wait.
        scene.Seconds(0.3f);
        Assert.False(bullet.Owner.IsDestroyed);
        Assert.Empty(BulletLines(scene));
        scene.Seconds(1f);

        Assert.True(bullet.Owner.IsDestroyed);
        Assert.Equal(["Bullet ded from Wall"], BulletLines(scene));
    }

    [Fact]
    public void Two_bullets_that_collide_both_fly_on()
    {
        var scene = new GameScene(floor: false);
        var left = GameScene.Box(scene.World, "Left", new Vec3(-5, 1, 0), Vec3.One);
        var right = GameScene.Box(scene.World, "Right", new Vec3(5, 1, 0), Vec3.One);
        var a = Fire(scene, left, new Vec3(-1, 1, 0), new Vec3(3, 0, 0), "A");
        var b = Fire(scene, right, new Vec3(1, 1, 0), new Vec3(-3, 0, 0), "B");

        // The bullets start 2 apart and close at 6 per second, so with radii of 0.1 they meet
        // after 0.3 seconds. The rest of the time shows that both outlive the contact.
        scene.Seconds(0.6f);

        Assert.False(a.Owner.IsDestroyed);
        Assert.False(b.Owner.IsDestroyed);
        Assert.Empty(BulletLines(scene));
    }

    /// <summary>
    /// Each row gives what stands in the way, whether the bullet is spent and the line it logs. A
    /// foreign force spends it without a line, while an invincible creature spends it and logs just
    /// as a mortal one does.
    /// </summary>
    [Theory]
    [InlineData("zone", false, null)]
    [InlineData("door", false, null)]
    [InlineData("ownForce", false, null)]
    [InlineData("foreignForce", true, null)]
    [InlineData("creature", true, "Bullet ded from Creature")]
    [InlineData("invincible", true, "Bullet ded from Creature")]
    public void What_a_bullet_meets_in_a_trigger_volume(string what, bool spent, string? line)
    {
        var scene = new GameScene(floor: false);
        var shooter = GameScene.Box(scene.World, "Turret", new Vec3(-3, 1, 0), Vec3.One);
        Dummy? creature = null;
        var at = new Vec3(0, 1, 0);
        var size = new Vec3(0.6f, 2, 2);
        switch (what)
        {
            case "zone": GameScene.Box(scene.World, "PortalVolume", at, size, trigger: true); break;
            case "door": scene.Door(at); break;
            case "ownForce":
                var fan = GameScene.Box(scene.World, "OwnFan", at, size, trigger: true, parent: shooter);
                // Box sets the position before it parents the fan, so it is set again here to put
                // the fan in the bullet's path and not off by the shooter's place.
                fan.Position = at;
                fan.Add<Force>();
                break;
            case "foreignForce": scene.Killer<Force>("Fan", at, size, trigger: true); break;
            default:
                var o = GameScene.Box(scene.World, "Creature", at, size, trigger: true);
                creature = o.Add<Dummy>();
                if (what == "invincible") GameScene.Set(creature, "_isInvincible", true);
                break;
        }
        var bullet = Fire(scene, shooter, new Vec3(-2, 1, 0), new Vec3(4, 0, 0));

        scene.Seconds(1f);

        Assert.Equal(spent, bullet.Owner.IsDestroyed);
        Assert.Equal(line is null ? [] : [line], BulletLines(scene));
        // Unhindered, the bullet goes from x = -2 to 2 in the second. Passing 1.5 shows it left
        // the volume, which ends by 0.3, and did not just stop inside it.
        if (!spent) Assert.True(bullet.Owner.Position.X > 1.5f, "the bullet did not fly on");
        if (creature is not null) Assert.Equal(what == "creature", creature.Owner.IsDestroyed);
    }

    [Fact]
    public void A_shooters_bullets_go_with_it()
    {
        var scene = new GameScene(floor: false);
        var shooter = GameScene.Box(scene.World, "Turret", new Vec3(-3, 1, 0), Vec3.One);
        var bullet = Fire(scene, shooter, new Vec3(-2, 1, 0), new Vec3(1, 0, 0));
        scene.Seconds(0.2f);

        scene.World.Destroy(shooter);
        scene.World.Step();

        // The bullet has only reached about x = -1.8 with nothing in its way, so its end can only
        // come from the shooter's. The step before this check lets the destruction take effect.
        Assert.True(bullet.Owner.IsDestroyed);
    }
}
