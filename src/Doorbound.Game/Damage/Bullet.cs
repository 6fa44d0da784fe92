using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Game.Damage;

/// <summary>
/// A projectile. Its shooter is its parent object. It ignores other bullets and its shooter, and goes on
/// its first solid contact with anything else, on overlapping another creature, or on entering a foreign Force.
/// </summary>
[Needs(typeof(PhysicsBody))]
public class Bullet : AbstractKiller
{
    private PhysicsBody? _rigidbody;

    protected override void OnCreate() => _rigidbody = Get<PhysicsBody>();

    /// <summary>Sets the bullet's velocity; the shooter calls it right after making the bullet.</summary>
    public void SetVelocity(Vec3 velocity) => _rigidbody!.Velocity = velocity;

    /// <summary>The bullet is spent: its object goes.</summary>
    public override void Kill() => Owner.Destroy();

    // A contact counts from its first step, which the engine reports as the begin: a bullet that bounces
    // off a wall, or a creature that dies and drops its collider in that step, still spends the bullet.
    protected override void OnCollisionBegin(Collision collision) => Struck(collision);

    protected override void OnCollisionStay(Collision collision) => Struck(collision);

    private void Struck(Collision collision)
    {
        var other = collision.Object;
        if (IsFriendly(other)) return;
        Log.Debug($"Bullet ded from {other.Name}");
        Owner.Destroy();
    }

    protected override void OnTriggerStay(Collider other) => Overlapped(other);

    private void Overlapped(Collider other)
    {
        var o = other.Owner;
        if (IsFriendly(o)) return;
        if (o.Get<Killable>() is null) return; // portals, the door: bullets fly through
        Log.Debug($"Bullet ded from {o.Name}");
        Owner.Destroy();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        Overlapped(other);
        var force = other.Owner.Get<Force>();
        if (force is null) return;
        var own = Owner.Parent?.GetInDescendants<Force>();
        if (force != own) Kill();
    }

    private bool IsFriendly(SceneObject other) => other.Get<Bullet>() is not null || other == Owner.Parent;
}
