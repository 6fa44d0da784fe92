using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Damage;

/// <summary>
/// Base of everything that can die. It watches its own contacts and asks itself to die through
/// TryToDie when the other party is a killer; subclasses decide what dying means.
/// </summary>
public abstract class Killable : Component
{
    [Setting] protected bool _isInvincible;
    [Setting, Required] protected Material? _disintegrationMaterial;
    [Setting] protected float _desintitrationTime = 4f;

    /// <summary>Every active rigid body on the object and its descendants, gathered at creation.</summary>
    protected PhysicsBody[] _rigidBodys = Array.Empty<PhysicsBody>();

    /// <summary>Every active renderer on the object and its descendants, gathered at creation.</summary>
    protected MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();

    protected override void OnCreate()
    {
        _rigidBodys = Owner.GetAllInDescendants<PhysicsBody>().Where(b => b.ComponentEnabled).ToArray();
        _renderers = Owner.GetAllInDescendants<MeshRenderer>().Where(r => r.ComponentEnabled).ToArray();
    }

    /// <summary>Asks this creature to die at the hands of killer; the base destroys the whole object.</summary>
    public virtual void TryToDie(AbstractKiller killer) => Die();

    /// <summary>Destroys the creature's whole object (at the end of the frame).</summary>
    public void Die() => Owner.Destroy();

    /// <summary>Starts the dissolve: no gravity, the dissolve material on every renderer, then the timed fade.</summary>
    public void Disintigrate()
    {
        foreach (var body in _rigidBodys)
            if (body.IsAlive()) body.UseGravity = false;
        foreach (var r in _renderers)
            if (r.IsAlive()) r.SharedMaterial = _disintegrationMaterial;
        StartRoutine(Disintigration());
    }

    /// <summary>Drives "dis" of the dissolve material from 0 toward 1, then hides the object.</summary>
    protected IEnumerator Disintigration()
    {
        float t = 0f;
        while (true)
        {
            if (t < _desintitrationTime)
            {
                _disintegrationMaterial!.SetFloat("dis", Scalar.Clamp01(t / _desintitrationTime));
                t += World.Clock.DeltaTime;
                yield return null;
            }
            else
            {
                Owner.SetActive(false);
                yield break;
            }
        }
    }

    // The engine reports the first step of a contact as its begin and only the steps after as stays; a
    // contact counts from its first step, so a trap that is gone by the next step still kills.
    protected override void OnCollisionBegin(Collision collision) => TouchedBy(collision.Object);

    protected override void OnCollisionStay(Collision collision) => TouchedBy(collision.Object);

    protected override void OnTriggerBegin(Collider other) => TouchedBy(other.Owner);

    protected override void OnTriggerStay(Collider other) => TouchedBy(other.Owner);

    private void TouchedBy(SceneObject other)
    {
        if (_isInvincible || !other.IsAlive()) return;
        var killer = other.Get<AbstractKiller>();
        if (killer is not null) TryToDie(killer);
    }
}
