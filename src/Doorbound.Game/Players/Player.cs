using System.Collections;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Routines;
using Doorbound.Game.Damage;
using Doorbound.Game.Flow;
using Doorbound.Game.Portals;

namespace Doorbound.Game.Players;

/// <summary>
/// The character. It waits until it stands on flat ground with a clear look at the door, then runs along
/// world x into the door and wins; a killer that reaches it while it overlaps a trigger volume ends the level.
/// </summary>
[Needs(typeof(PhysicsBody))]
public class Player : Killable
{
    /// <summary>Speed factor of the walk into the door.</summary>
    public const float ENTERSPEED = 0.4f;

    /// <summary>How far the look ray reaches.</summary>
    private const float LookDistance = 10f;

    /// <summary>How close to the door's x counts as arrived.</summary>
    private const float ArriveDistance = 0.05f;

    [Setting] private float _runSpeed = 2f;

    private Exit? _exit;
    private Animator? _animator;
    private PhysicsBody? _rigidBody;
    private RagdollController? _ragdollController;
    private Collider? _collider;
    private PlayerFix? _playerFix;
    private bool _isRunning;
    private bool _standing;
    private int _layerMask;
    private Routine? _run;
    private bool _dead;

    /// <summary>True while the character stands on flat ground.</summary>
    public bool Standing => _standing;

    /// <summary>True from the start of the run on.</summary>
    public bool IsRunning => _isRunning;

    /// <summary>True once a killer has got the character.</summary>
    public bool IsDead => _dead;

    /// <summary>The killer that got the character, once it is dead.</summary>
    public AbstractKiller? KilledBy { get; private set; }

    protected override void OnStart()
    {
        _playerFix = Owner.Add<PlayerFix>();
        _collider = Get<Collider>();
        _exit = World.FindFirst<Exit>();
        _animator = Owner.FirstChild?.Get<Animator>();
        _rigidBody = Get<PhysicsBody>();
        _ragdollController = Get<RagdollController>();
        _layerMask = Layers.AllBut(GameLayers.Pressable);
        _desintitrationTime = 4f;
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Contacts.Count > 0 && (collision.Contacts[0].Normal - Vec3.Up).LengthSquared < 1e-10f) _standing = true;
        base.OnCollisionBegin(collision);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // The companion marks the overlap in its own begin, which runs after this one; a volume that is
        // entered is overlapped now, so a trap that is gone by the next step still finds us inside it.
        if (_playerFix is not null) _playerFix.Triggering = true;
        base.OnTriggerBegin(other);
    }

    protected override void OnCollisionEnd(Collision collision) => _standing = false;

    protected override void OnFrame()
    {
        if (!_standing || _isRunning || _dead || _exit is null) return;
        Vec3 from = Owner.Position;
        Vec3 door = _exit.Owner.Position;
        Vec3 toward = door - from;
        if (World.Physics().Raycast(from, toward, out var hit, LookDistance, _layerMask) && hit.Collider.Owner == _exit.Owner
            && SeenFromTheDoor(door, toward.Length))
            Activate();
    }

    // A ray does not see a shape around its own origin, so a piece shoved quickly into the character, past its
    // middle, would let the look through it. Looking back from the door finds that piece's near face first.
    private bool SeenFromTheDoor(Vec3 door, float distance) =>
        World.Physics().Raycast(door, Owner.Position - door, out var back, distance, _layerMask) && back.Collider.Owner == Owner;

    /// <summary>Starts the run to the door.</summary>
    public void Activate()
    {
        if (_isRunning || _dead || _exit is null) return;
        _isRunning = true;
        _run = StartRoutine(Run(_exit.Owner.Position));
    }

    /// <summary>The run along world x to the door's x, ending in the walk into the door.</summary>
    public IEnumerator Run(Vec3 position)
    {
        Vec3 start = Owner.Position;
        Vec3 target = new(position.X, start.Y, start.Z);
        _animator?.Play("Run");
        _exit!.Owner.Get<Animator>()?.Play("Open");
        Owner.LookAt(target);
        // From now on the character no longer passes through portals.
        Get<PortalTraveller>()?.Destroy();
        float direction = (target - start).Normalized.X > 0 ? 1f : -1f;

        while (true)
        {
            // Arrival is judged on x alone: the target keeps the height the character had when the run began,
            // and a body still settling from its landing would otherwise run past the door for ever.
            if (MathF.Abs(Owner.Position.X - target.X) >= ArriveDistance)
            {
                _rigidBody!.Velocity = new Vec3(direction * _runSpeed, 0, 0);
                yield return null;
                continue;
            }
            if (_dead) yield break; // a dead character never wins
            _exit.NextLevel();
            StopAllRoutines();
            Owner.LookAt(Owner.Position + Vec3.Forward);
            if (_collider is not null) _collider.ComponentEnabled = false;
            _rigidBody!.IsKinematic = true;
            Owner.LocalPosition -= new Vec3(0, 0.2972909f, 0);
            _animator?.Play("Enter");
            StartRoutine(Enter(Vec3.Forward, ENTERSPEED));
            CallLater(nameof(CloseDoor), 2.5f);
            yield break;
        }
    }

    /// <summary>Walks into the door for ever (until the scene is replaced).</summary>
    public IEnumerator Enter(Vec3 velocity, float speed)
    {
        while (true)
        {
            Owner.Position += velocity * World.Clock.DeltaTime * speed;
            yield return null;
        }
    }

    /// <summary>Plays the door's "Close".</summary>
    public void CloseDoor() => _exit?.Owner.Get<Animator>()?.Play("Close");

    /// <summary>
    /// Dies only while overlapping some trigger volume: dissolving for a laser or a trap, falling as a ragdoll,
    /// and losing the level. Later calls after the first death do nothing, so one death is one loss.
    /// </summary>
    public override void TryToDie(AbstractKiller killer)
    {
        if (_playerFix is null || !_playerFix.Triggering) return;
        if (_dead) return;
        _dead = true;
        KilledBy = killer;
        if (_run is not null) StopRoutine(_run); // any death stops the run
        if (killer.Owner.Get<SingleTrap>() is not null || killer.Owner.Get<Laser>() is not null)
        {
            _standing = false;
            Disintigrate();
        }
        if (_collider is not null) _collider.ComponentEnabled = false;
        _ragdollController?.ActivateRagdoll();
        _exit?.Restart();
    }
}
