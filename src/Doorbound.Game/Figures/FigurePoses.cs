using Doorbound.Engine.Animation;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;
using Doorbound.Game.Portals;

namespace Doorbound.Game.Figures;

/// <summary>
/// Plays what a figure's own logic leaves out, on the figure's root: "Fall" while its body drops, "Land" (with a
/// puff of dust under its feet) when the drop ends, and a limp pose once its ragdoll has taken the limbs. It only
/// watches and poses, so it changes nothing that happens in the level.
/// </summary>
[Needs(typeof(PhysicsBody))]
public sealed class FigurePoses : Component
{
    /// <summary>The state a figure stands in when nothing else plays.</summary>
    public const string IdleState = "Idle";

    /// <summary>The state played while the figure drops.</summary>
    public const string FallState = "Fall";

    /// <summary>The state played when a drop ends; it goes back to idle by itself.</summary>
    public const string LandState = "Land";

    /// <summary>The state of the limp pose.</summary>
    public const string LimpState = "Limp";

    // A contact whose normal points up at least this much is ground to land on (not a wall brushed in the fall).
    private const float GroundNormal = 0.6f;

    [Setting, Required] private Animator? _animator;

    /// <summary>The pose a dead figure takes: a controller with the state "Limp".</summary>
    [Setting] private AnimatorController? _limpPose;

    [Setting] private ParticleEmitter? _dust;

    /// <summary>
    /// Downward speed, units a second, from which the figure counts as falling: slower, the drop is a step. A
    /// character placed a hand above the floor reaches 1.4; one that walks off a ledge passes 2.5 within a third of a unit.
    /// </summary>
    [Setting, Range(0.1, 1000)] private float _fallSpeed = 2.5f;

    private PhysicsBody? _body;
    private RagdollController? _ragdoll;
    private PortalTraveller? _traveller;
    private bool _falling;
    private bool _limp;

    /// <summary>True while the figure plays its fall.</summary>
    public bool Falling => _falling;

    /// <summary>True once the figure has gone limp.</summary>
    public bool Limp => _limp;

    protected override void OnStart()
    {
        _body = Get<PhysicsBody>();
        _ragdoll = Get<RagdollController>();
        _traveller = Get<PortalTraveller>();
    }

    protected override void OnFrame()
    {
        if (_limp) return;
        if (_ragdoll is { IsActive: true })
        {
            GoLimp();
            return;
        }
        var animator = _animator;
        if (animator is null || !animator.IsLive || _body is null) return;
        float down = -_body.Velocity.Y;
        string state = animator.CurrentState;
        if (!_falling)
        {
            // Only a figure at rest or just landed takes up the fall: a run or an aim is the figure's own.
            if (down > _fallSpeed && (state == IdleState || state == LandState))
            {
                _falling = true;
                animator.Play(FallState);
            }
        }
        else if (state != FallState)
        {
            _falling = false;
        }
        ShowOnCopy(animator);
    }

    // While the figure passes a portal, its copy at the other portal is drawn with the figure's own pose: the
    // copy's animator knows nothing of a fall, and one figure would show two poses across the pair.
    private void ShowOnCopy(Animator animator)
    {
        if (!_traveller.IsAlive() || _traveller!.graphicsClone is not { } copy || !copy.IsAlive() || !copy.ActiveInHierarchy) return;
        var copied = copy.GetInDescendants<Animator>();
        if (copied is null || !copied.IsLive || copied.CurrentState == animator.CurrentState) return;
        copied.Play(animator.CurrentState, animator.NormalizedTime);
    }

    // A fall ends on ground, not when the drop slows: a portal lets the character out at rest, in mid-air.
    protected override void OnCollisionBegin(Collision collision)
    {
        if (!_falling || _limp) return;
        var contacts = collision.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Normal.Y < GroundNormal) continue;
            // The dust flies even when the figure's own logic takes over in this frame (a character that lands in
            // sight of the door runs at once).
            _falling = false;
            if (_animator is { } animator && animator.CurrentState == FallState) animator.Play(LandState);
            _dust?.Play();
            return;
        }
    }

    // The figure's animator is off once the ragdoll has the limbs; a second one, made for the purpose, bends
    // what no ragdoll body holds.
    private void GoLimp()
    {
        _limp = true;
        _falling = false;
        if (_limpPose is null || _animator is null || !_animator.IsAlive()) return;
        var limp = _animator.Owner.Add<Animator>();
        limp.controller = _limpPose;
        limp.Play(LimpState);
    }
}
