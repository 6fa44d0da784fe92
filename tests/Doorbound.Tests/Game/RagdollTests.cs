/*
 * Checks both sides of the ragdoll switch: limbs led by the animator with their colliders off,
 * then limbs led by physics with the animator off. A first world step lets the controller put the
 * limbs into their starting state. Activation then comes from a direct ActivateRagdoll call, which
 * works at once, or from the flag, which waits for the next step. Anything a test wants the
 * controller to find at its start must be set before that first step.
 */
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;

namespace Doorbound.Tests.Game;

/// <summary>The switch from animated limbs to a falling ragdoll.</summary>
public sealed class RagdollTests
{
    [Fact]
    public void Limbs_start_kinematic_with_their_colliders_off()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        scene.World.Step();

        var model = player.Owner.FirstChild!;
        Assert.All(model.GetAllInDescendants<PhysicsBody>(), b => Assert.True(b.IsKinematic));
        Assert.All(model.GetAllInDescendants<Collider>(), c => Assert.False(c.ComponentEnabled));
        // The character's own box stays on and carries it while the limbs are passive; death
        // reverses the two.
        Assert.True(player.Owner.Get<BoxCollider>()!.ComponentEnabled);
        Assert.True(model.Get<Animator>()!.ComponentEnabled);
    }

    [Theory]
    [InlineData(0f, -4f)]
    [InlineData(3f, 0f)]
    [InlineData(-2f, 6f)]
    public void On_activation_limbs_get_a_quarter_of_the_vertical_speed_and_no_horizontal_speed(float vx, float vy)
    {
        var scene = new GameScene(floor: false);
        var player = scene.Character(new Vec3(0, 5, 0));
        scene.World.Step();
        var body = player.Owner.Get<PhysicsBody>()!;
        body.useGravity = false;
        body.UseGravity = false;
        // No step runs between this and the activation, so the limbs are measured against exactly
        // this velocity.
        body.Velocity = new Vec3(vx, vy, 0);
        var ragdoll = player.Owner.Get<RagdollController>()!;

        ragdoll.ActivateRagdoll();

        var model = player.Owner.FirstChild!;
        Assert.All(model.GetAllInDescendants<Collider>(), c => Assert.True(c.ComponentEnabled));
        Assert.All(model.GetAllInDescendants<PhysicsBody>(), b =>
        {
            Assert.False(b.IsKinematic);
            // For example (-2, 6) gives (0, 1.5, 0), and (3, 0) gives no speed at all. Quarters of
            // these inputs are exact in floating point, so no tolerance is needed.
            Assert.Equal(new Vec3(0, vy / 4, 0), b.Velocity);
        });
        Assert.False(model.Get<Animator>()!.ComponentEnabled);
    }

    [Fact]
    public void Limbs_shipped_with_their_collider_or_body_off_fall_with_them_and_limbs_on_inactive_objects_are_left()
    {
        var scene = new GameScene(floor: false);
        var player = scene.Character(new Vec3(0, 5, 0));
        var model = player.Owner.FirstChild!;
        // Kept as arrays taken before anything is switched off, so the test still holds the limbs
        // that a later search might pass over.
        var colliders = model.GetAllInDescendants<Collider>().ToArray();
        var bodies = model.GetAllInDescendants<PhysicsBody>().ToArray();
        // With at least three, the first collider and the last, which are treated differently
        // below, are not the same one.
        Assert.True(colliders.Length >= 3 && bodies.Length >= 3);
        // Switched off before the first step, so the controller already finds them like this when
        // it starts.
        colliders[0].ComponentEnabled = false;
        bodies[0].ComponentEnabled = false;
        var hidden = colliders[^1].Owner;
        hidden.SetActive(false);
        scene.World.Step();

        player.Owner.Get<RagdollController>()!.ActivateRagdoll();

        Assert.True(colliders[0].ComponentEnabled);
        Assert.False(bodies[0].IsKinematic);
        Assert.All(colliders.Where(c => c.Owner.ActiveInHierarchy), c => Assert.True(c.ComponentEnabled));
        // Active limbs lose their collider at the start. This one is still on, so the start passed
        // it by; had it been switched off then and skipped on activation, it would be off here.
        Assert.All(hidden.GetAll<Collider>(), c => Assert.True(c.ComponentEnabled, "an inactive limb's collider is not the ragdoll's to switch"));
    }

    [Fact]
    public void The_manual_switch_turns_the_ragdoll_on_in_the_next_frame_and_clears_itself()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        scene.World.Step();
        var ragdoll = player.Owner.Get<RagdollController>()!;

        ragdoll.ActivateRagdollFlag = true;
        // Setting the flag changes nothing by itself; the limbs stay kinematic until the
        // controller's next frame.
        Assert.All(player.Owner.FirstChild!.GetAllInDescendants<PhysicsBody>(), b => Assert.True(b.IsKinematic));
        scene.World.Step();

        Assert.All(player.Owner.FirstChild!.GetAllInDescendants<PhysicsBody>(), b => Assert.False(b.IsKinematic));
        Assert.False(ragdoll.ActivateRagdollFlag);
    }
}
