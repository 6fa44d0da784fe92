using System.Collections;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Routines;
using Doorbound.Game.Damage;
using Doorbound.Game.Portals;

namespace Doorbound.Game.Enemies;

/// <summary>
/// An armed character. Each frame it picks the nearest creature its head can see, faces it (or turns
/// around after a delay when it stands behind), and arms and fires a bullet when the target crosses the
/// line straight ahead of its head, at most once every SHOOTDELAY seconds. It dies as a ragdoll.
/// </summary>
public abstract class Enemy : Killable
{
    /// <summary>A parameterless callback of the enemy's events.</summary>
    public delegate void EventHandler();

    /// <summary>Minimum seconds of game time between two arming decisions.</summary>
    public const float SHOOTDELAY = 2.0f;

    // Sight rays reach this far; the shooting check collects hits up to ShootRange.
    private const float SightRange = 999f;
    private const float ShootRange = 100f;

    [Setting, Required] private SceneObject? _gun;
    [Setting, Required] private SceneObject? _head;
    private EnemyAnimations? _enemyAnimations;
    [Setting, Required] private Bullet? _bullet;
    [Setting] private float _rotationTime = 0.5f;
    [Setting] private float _armTime = 0.5f;
    [Setting] private float _bulletsSpeed = 1f;

    /// <summary>Raised when a shot is fired.</summary>
    public event EventHandler? OnShooted;

    /// <summary>Raised when arming begins.</summary>
    public event EventHandler? OnArm;

    /// <summary>Raised every frame in which the enemy has no target.</summary>
    public event EventHandler? OnLosted;

    /// <summary>Raised when a turn-around begins.</summary>
    public event EventHandler? OnRotated;

    private RagdollController? _ragdollController;
    private IReadOnlyList<SceneObject> _targets = Array.Empty<SceneObject>();
    private SceneObject? _target;
    private RotateToTurret? _toTurret;
    private Collider? _collider;
    private EnemyPatrol? _patrol;
    private int _layerMask;
    private Routine? _rotation;
    private Routine? _arm;
    private float _elapsedTime;
    private bool _enabled = true;
    private bool _dead;

    // Reused each frame so that choosing a target allocates nothing.
    private readonly List<(SceneObject Candidate, float Distance)> _byDistance = new();
    private readonly List<RayHit> _hits = new();

    /// <summary>This frame's target, or null.</summary>
    public SceneObject? Target => _target;

    /// <summary>Whether the enemy does its per-frame work (not the component's own enabled state).</summary>
    public bool IsWorking => _enabled;

    /// <summary>True once a killer has got the enemy.</summary>
    public bool IsDead => _dead;

    /// <summary>The gun the bullets leave from.</summary>
    public SceneObject? Gun => _gun;

    /// <summary>The candidate targets of this frame, in a fixed order; the list is reused from frame to frame.</summary>
    public abstract IReadOnlyList<SceneObject> FindTargets();

    protected override void OnStart()
    {
        _ragdollController = Get<RagdollController>();
        _enemyAnimations = Owner.GetInDescendants<EnemyAnimations>();
        _toTurret = Get<RotateToTurret>();
        _collider = Get<Collider>();
        _patrol = Get<EnemyPatrol>();
        _enabled = true;
        var traveller = Get<PortalTraveller>();
        if (traveller is not null)
        {
            // While the enemy is inside a portal's threshold it does nothing.
            traveller.OnEnter += Disable;
            traveller.OnExit += Enable;
        }
        if (_patrol is not null)
        {
            // While the patrol turns at a wall the enemy does nothing.
            _patrol.OnRotated += Disable;
            _patrol.OnStarted += Enable;
        }
        _layerMask = Layers.AllBut(GameLayers.EnemiesLookThrough);
        _elapsedTime = -100f; // the first shooting check is open at once
    }

    protected override void OnFrame()
    {
        // A dead enemy never takes up its work again, whatever a portal it falls through raises.
        if (!_enabled || _dead) return;
        _targets = FindTargets();
        _target = NearestTarget();
        if (_target is null)
        {
            OnLosted?.Invoke();
            LookTo(Owner.Position + Owner.Forward);
            return;
        }

        if (_patrol is not null)
        {
            // Once an enemy has seen a target it never patrols again.
            _patrol.Disable();
            _patrol.ComponentEnabled = false;
        }

        var p = _target.Position;
        if (!TargetIsBehind(p)) LookTo(p);
        else if (_rotation is null)
        {
            _rotation = StartRoutine(Rotation());
            OnRotated?.Invoke();
        }

        var head = _head!.Position;
        // A turret is shot at wherever it stands; anything else only when it crosses the line ahead.
        var direction = _target.Get<Turret>() is not null ? p - head : Owner.Forward;
        if (!(_elapsedTime < World.Clock.Time - SHOOTDELAY)) return;
        // Obstacles do not block this test: line of sight was settled by the choice of target.
        World.Physics().RaycastAll(head, direction, _hits, ShootRange, _layerMask);
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i].Object;
            Log.Debug($"Hit {hit.Name}");
            if (hit != _target) continue;
            _elapsedTime = World.Clock.Time;
            _arm = StartRoutine(Arm(_target));
        }
    }

    /// <summary>The nearest candidate (by distance from the enemy's own position) that the head can see, or null.</summary>
    public SceneObject? NearestTarget()
    {
        if (_targets is null || _targets.Count == 0) return null;
        var here = Owner.Position;
        _byDistance.Clear();
        for (int i = 0; i < _targets.Count; i++)
        {
            // Insertion keeps candidates at equal distance in the order FindTargets gave.
            var t = _targets[i];
            float d = Vec3.Distance(here, t.Position);
            int at = _byDistance.Count;
            while (at > 0 && _byDistance[at - 1].Distance > d) at--;
            _byDistance.Insert(at, (t, d));
        }
        var head = _head!.Position;
        var physics = World.Physics();
        for (int i = 0; i < _byDistance.Count; i++)
        {
            var candidate = _byDistance[i].Candidate;
            var toward = candidate.Position - head;
            if (toward.LengthSquared < 1e-12f) continue;
            if (physics.Raycast(head, toward, out var hit, SightRange, _layerMask) && hit.Object == candidate) return candidate;
        }
        return null;
    }

    /// <summary>Whether target lies behind the enemy on world x; a target at exactly its x is behind one facing +x.</summary>
    public bool TargetIsBehind(Vec3 target)
    {
        // Written as "(2.0, 0.5, -1.3)": one decimal each.
        Log.Debug($"Target positio is ({target.X:0.0}, {target.Y:0.0}, {target.Z:0.0})");
        float dx = target.X - Owner.Position.X;
        return Owner.Forward.X > 0 ? dx <= 0 : dx > 0;
    }

    /// <summary>Turns the enemy about the vertical axis, at once, to face target.</summary>
    public void LookTo(Vec3 target)
    {
        var here = Owner.Position;
        Owner.LookAt(new Vec3(target.X, here.Y, target.Z), Vec3.Up);
    }

    /// <summary>The delayed turn-around: after _rotationTime the enemy faces the other way.</summary>
    public IEnumerator Rotation()
    {
        yield return new WaitSeconds(_rotationTime);
        _rotation = null;
        var e = Owner.EulerAngles;
        Owner.EulerAngles = new Vec3(e.X, e.Y + 180f, e.Z);
    }

    /// <summary>Arms, waits _armTime, and fires at target (nothing when the target is gone by then).</summary>
    public IEnumerator Arm(SceneObject target)
    {
        OnArm?.Invoke();
        yield return new WaitSeconds(_armTime);
        if (!target.IsAlive()) yield break;
        Shoot(target);
    }

    /// <summary>Fires one bullet from 0.3 units along the gun at target; the bullet becomes the enemy's child.</summary>
    public void Shoot(SceneObject target)
    {
        Log.Debug("SHOOTED!");
        OnShooted?.Invoke();
        var gun = _gun!;
        var copy = World.Copy(_bullet!.Owner, gun.Position + gun.Forward * 0.3f, gun.Rotation);
        var aim = target.Position;
        copy.Get<Bullet>()?.SetVelocity((aim - copy.Position).Normalized * _bulletsSpeed);
        copy.LookAt(aim);
        // The parent is how the shooter of a bullet is known.
        copy.SetParent(Owner, keepWorldPlacement: true);
    }

    /// <summary>
    /// Dies at the hands of killer: a laser or a trap dissolves it, its own bullets do nothing, anything
    /// else drops it as a ragdoll. The first death is the only one: later contacts change nothing.
    /// </summary>
    public override void TryToDie(AbstractKiller killer)
    {
        if (_dead) return;
        if (killer.Owner.Get<Laser>() is not null || killer.Owner.Get<SingleTrap>() is not null) Disintigrate();
        else if (killer.Owner.Parent == Owner) return;
        _dead = true;
        StopRoutine(_arm); // a pending turn-around is not stopped
        _gun?.SetActive(false);
        if (_enemyAnimations is not null) _enemyAnimations.ComponentEnabled = false;
        _ragdollController?.ActivateRagdoll();
        // Bodies pass through the dead enemy.
        if (_collider is not null) _collider.IsTrigger = true;
        // Ends a passage the enemy died in; its OnExit calls Enable, which the last step undoes.
        Get<PortalTraveller>()?.ExitPortalThreshold();
        if (_patrol is not null) _patrol.ComponentEnabled = false;
        _enabled = false; // last, whatever the steps above raised
    }

    /// <summary>Takes up the per-frame work again.</summary>
    public void Enable() => _enabled = true;

    /// <summary>Pauses the per-frame work.</summary>
    public void Disable() => _enabled = false;
}
