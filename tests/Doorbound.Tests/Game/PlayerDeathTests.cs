/*
 * Puts killers on a waiting, landing or running character and checks what one death leaves behind:
 * the loss count, the materials, the ragdoll and the unsaved level. Waiting gives a settled
 * character with a door out of its sight, so that nothing but the killer can end the level. Tests
 * that need a landing or a run build their own GameScene instead. In each case the listener is
 * attached before the time steps in which the loss is expected, and the outcome is read afterwards
 * from its counters, the character and the shared Dissolve material.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Players;

using Doorbound.Tests.Support;

namespace Doorbound.Tests.Game;

/// <summary>How the character dies: only inside a trigger volume, dissolving or falling, and one death is one loss.</summary>
public sealed class PlayerDeathTests
{
    /// <summary>
    /// The extra 0.05 lets the character drop onto the floor and make a real ground contact in its
    /// first frames.
    /// </summary>
    private static readonly Vec3 Stand = new(0, GameScene.StandY + 0.05f, 0);

    /// <summary>A resting character, a door too far to be seen, and a listener on the door.</summary>
    private static (GameScene Scene, Player Player, GameScene.Outcomes Seen) Waiting()
    {
        var scene = new GameScene();
        var player = scene.Character(Stand);
        var exit = scene.Door(new Vec3(12, GameScene.StandY, 0));
        var seen = scene.Listen(exit);
        // At 0.02 s a frame this is 20 frames, enough for the short drop. The assert below stops a
        // test whose character has not landed, because the later checks assume a resting one.
        scene.Seconds(0.4f);
        Assert.True(player.Standing);
        return (scene, player, seen);
    }

    /// <summary>
    /// Two signs are needed together: the limb bodies are handed to physics, and the box collider
    /// on the character itself is off so that it no longer holds the body up. All is true for an
    /// empty set, so a model without limb bodies would be judged by the collider alone.
    /// </summary>
    private static bool Ragdoll(Player p) =>
        p.Owner.FirstChild!.GetAllInDescendants<PhysicsBody>().All(b => !b.IsKinematic) && !p.Owner.Get<BoxCollider>()!.ComponentEnabled;

    [Theory]
    [InlineData("laser", true)]
    [InlineData("trap", true)]
    [InlineData("force", false)]
    [InlineData("bullet", false)]
    public void A_killer_volume_reaching_the_waiting_character_loses_the_level(string kind, bool dissolves)
    {
        var (scene, player, seen) = Waiting();
        var at = new Vec3(0, 1, 0);
        var size = new Vec3(1, 2, 1);
        // The bullet takes the default arm because it needs a shooter and a physics body, which
        // its own helper builds.
        SceneObject killer = kind switch
        {
            "laser" => scene.Killer<Laser>("Laser", at, size, trigger: true).Owner,
            "trap" => scene.Killer<SingleTrap>("Trap", at, size, trigger: true).Owner,
            "force" => scene.Killer<Force>("Fan", at, size, trigger: true).Owner,
            _ => Bullet(scene, at),
        };

        // Ten frames: enough for the volume to be noticed, yet early enough to read the materials
        // while a dissolving character is still visible.
        scene.Seconds(0.2f);

        Assert.Equal(1, seen.Losses);
        Assert.True(Ragdoll(player));
        var renderers = player.Owner.GetAllInDescendants<MeshRenderer>();
        // Same compares references, so the renderers must share the scene's own material object.
        Assert.All(renderers, r => Assert.Same(dissolves ? scene.Dissolve : scene.Skin, r.SharedMaterial));
        if (kind == "trap") Assert.True(killer.IsDestroyed);
        if (kind == "bullet") Assert.True(killer.IsDestroyed);
        if (kind is "laser" or "force") Assert.False(killer.IsDestroyed);
        // The laser and the fan stay in place through these 4.5 s, so the repeated count of 1
        // below shows that a lasting overlap adds no second loss.
        scene.Seconds(4.5f);
        Assert.Equal(!dissolves, player.Owner.ActiveSelf);
        // The falling cases expect no "dis" at all: the property appears on the material only
        // through a dissolve.
        Assert.Equal(dissolves, scene.Dissolve.HasProperty("dis"));
        Assert.Equal(1, seen.Losses);
    }

    /// <summary>A bullet with a trigger volume, fired by a shooter far away and already at the given place.</summary>
    private static SceneObject Bullet(GameScene scene, Vec3 at)
    {
        var shooter = GameScene.Box(scene.World, "Turret", new Vec3(-6, 1, 0), Vec3.One);
        var b = new SceneObject("Bullet");
        var c = b.Add<SphereCollider>();
        c.radius = 0.2f;
        c.isTrigger = true;
        b.Add<PhysicsBody>().useGravity = false;
        b.Add<Bullet>();
        // The components are complete before the bullet enters the world. Its position is set
        // afterwards, which puts it straight on the target without a flight, and with gravity off
        // it does not sink.
        scene.World.Spawn(b, shooter);
        b.Position = at;
        return b;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_solid_obstacle_kills_only_while_the_character_overlaps_some_trigger_volume(bool insideZone, int losses)
    {
        var scene = new GameScene();
        // The character lands on a solid obstacle and lies on it.
        scene.Killer<Obstacle>("Spikes", new Vec3(0, 0.1f, 0), new Vec3(2, 0.2f, 2), trigger: false);
        // The zone carries no killer. It reaches from y = 0 to y = 3 and so encloses both the
        // obstacle, whose top is at 0.1 + 0.1 = 0.2, and the character lying on it.
        if (insideZone) GameScene.Box(scene.World, "Zone", new Vec3(0, 1.5f, 0), new Vec3(3, 3, 3), trigger: true);
        var player = scene.Character(Stand + new Vec3(0, 0.3f, 0));
        var seen = scene.Listen(scene.Door(new Vec3(12, GameScene.StandY, 0)));

        scene.Seconds(1.5f);

        Assert.Equal(losses, seen.Losses);
        Assert.Equal(insideZone, Ragdoll(player));
        Assert.Equal(insideZone, player.IsDead);
    }

    [Fact]
    public void The_dissolve_runs_dis_from_0_toward_1_over_its_time_then_hides_the_character()
    {
        var (scene, player, seen) = Waiting();
        // Sets the time by field name, spelled as the field is, so that the frame count below can
        // be worked out from a known 4 s.
        GameScene.Set(player, "_desintitrationTime", 4f);
        scene.Killer<Laser>("Laser", new Vec3(0, 1, 0), new Vec3(1, 2, 1), trigger: true);
        var dis = new List<float>();
        int frames = 0;
        // The cap of 400 frames is 8 s, twice the set time, so a character that never disappears
        // fails the asserts instead of hanging the test.
        while (player.Owner.ActiveSelf && frames++ < 400)
        {
            scene.World.Step();
            // The second ActiveSelf check leaves out the step that hides the character, so the
            // last sample is the last value seen while it was still visible.
            if (player.Owner.ActiveSelf && scene.Dissolve.HasProperty("dis")) dis.Add(scene.Dissolve.GetFloat("dis"));
        }

        Assert.False(player.Owner.ActiveSelf);
        Assert.False(player.Owner.IsDestroyed);
        Assert.Equal(0f, dis[0]);
        for (int i = 1; i < dis.Count; i++) Assert.True(dis[i] > dis[i - 1], $"dis did not grow at frame {i}");
        Assert.InRange(dis[^1], 0.98f, 1f);
        Assert.NotEqual(1f, dis[^1]);
        // One sample a frame gives 4 / 0.02 = 200 samples; two frames of slack either way allow
        // 198 to 202.
        Assert.InRange(dis.Count * GameScene.FrameTime, 4f - 2 * GameScene.FrameTime, 4f + 2 * GameScene.FrameTime);
        Assert.All(player.Owner.GetAllInDescendants<PhysicsBody>(true), b => Assert.False(b.UseGravity));
        Assert.Equal(1, seen.Losses);
    }

    [Fact]
    public void A_character_killed_on_its_run_never_wins()
    {
        var scene = new GameScene();
        var player = scene.Character(Stand);
        var exit = scene.Door(new Vec3(4, GameScene.StandY, 0));
        var seen = scene.Listen(exit);
        scene.World.StepUntil("the character runs", () => player.IsRunning, 100);
        // A fan dropped across the path once the run is on (before, its volume would block the look).
        scene.Killer<Force>("Fan", new Vec3(2, 1, 0), new Vec3(0.5f, 2, 1), trigger: true);

        // 300 frames, the same limit within which an unharmed character reaches a door at x = 4 in
        // PlayerRunTests, so a win would have had time to happen.
        scene.Seconds(6f);

        Assert.True(player.IsDead);
        Assert.Equal((0, 1), (seen.Wins, seen.Losses));
        Assert.Equal(0, scene.World.Prefs.GetInt("Level"));
    }
}
