using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Game.Damage;

/// <summary>
/// Switches a character between animated limbs (kinematic, colliders off) and a ragdoll (free limbs with
/// colliders) when it dies.
/// </summary>
public class RagdollController : Component
{
    [Setting] private bool _activateRagdoll;

    private PhysicsBody[] _limbs = Array.Empty<PhysicsBody>();
    private Collider[] _colliders = Array.Empty<Collider>();
    private Collider? _parentCollider;
    private PhysicsBody? _parentRigidbody;
    private Animator? _animator;

    /// <summary>True from the ragdoll's activation on, while the limbs fall free.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Set to turn the ragdoll on in the next frame.</summary>
    public bool ActivateRagdollFlag
    {
        get => _activateRagdoll;
        set => _activateRagdoll = value;
    }

    protected override void OnStart()
    {
        var model = Owner.FirstChild;
        // Limb colliders are off while the character lives, and a scene may well ship them off: every limb on an
        // active object counts, enabled or not, or a limb would fall through the floor without its collider.
        _limbs = model?.GetAllInDescendants<PhysicsBody>().Where(b => b.Owner.ActiveInHierarchy).ToArray() ?? Array.Empty<PhysicsBody>();
        _colliders = model?.GetAllInDescendants<Collider>().Where(c => c.Owner.ActiveInHierarchy).ToArray() ?? Array.Empty<Collider>();
        _parentCollider = Get<Collider>();
        _parentRigidbody = Get<PhysicsBody>();
        _animator = Owner.GetInDescendants<Animator>();
        DeActivateRagdoll();
    }

    protected override void OnFrame()
    {
        if (_activateRagdoll) ActivateRagdoll();
    }

    /// <summary>Turns the ragdoll on: colliders on, limbs free with a quarter of the body's vertical speed, animation off.</summary>
    public void ActivateRagdoll()
    {
        _activateRagdoll = false;
        IsActive = true;
        foreach (var c in _colliders)
            if (c.IsAlive()) c.ComponentEnabled = true;
        float v = _parentRigidbody?.Velocity.Y ?? 0f;
        foreach (var limb in _limbs)
        {
            if (!limb.IsAlive()) continue;
            limb.IsKinematic = false;
            limb.Velocity = new Vec3(0, v * 0.25f, 0);
        }
        if (_animator is not null) _animator.ComponentEnabled = false;
    }

    /// <summary>Turns the ragdoll off: limbs kinematic, their colliders off.</summary>
    public void DeActivateRagdoll()
    {
        IsActive = false;
        foreach (var limb in _limbs)
            if (limb.IsAlive()) limb.IsKinematic = true;
        foreach (var c in _colliders)
            if (c.IsAlive()) c.ComponentEnabled = false;
    }
}
