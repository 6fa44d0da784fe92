using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Navigation;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Routines;
using Doorbound.Game.Players;
using Doorbound.Game.Portals;

namespace Doorbound.Game.Enemies;

/// <summary>
/// Walks an enemy straight ahead on the navigation mesh until the enemy finds a target. A short probe ahead
/// that meets an obstacle stops it, and after a wait it turns around; entering a portal's threshold stops its
/// agent so that the portal can move it, and after a wait it walks on from wherever it stands.
/// </summary>
[Needs(typeof(NavAgent), typeof(PortalTraveller), typeof(Enemy))]
public class EnemyPatrol : Component
{
    /// <summary>A parameterless callback of the patrol's events.</summary>
    public delegate void EventHandler();

    /// <summary>The layer the probe walks through.</summary>
    private const int WalkThroughLayer = 10;

    [Setting] private bool _isAuto = true;
    [Setting] private float _turnWaitTime = 1.63f;
    [Setting] private float _portalExitWaitTime = 1.0f;
    [Setting] private float _turnDistance = 0.5f;
    [Setting, Range(0, 100)] private float _speed = 0.5f;

    /// <summary>Raised when a turn at an obstacle begins.</summary>
    public event EventHandler? OnRotated;

    /// <summary>Raised when the patrol (re)starts walking: at creation, after each turn, after each portal wait.</summary>
    public event EventHandler? OnStarted;

    /// <summary>Raised by Disable.</summary>
    public event EventHandler? OnDisabled;

    /// <summary>Raised when entering a portal's threshold stops the patrol.</summary>
    public event EventHandler? OnStoped;

    private PortalTraveller? _portalTraveler;
    private NavAgent? _nav;
    private bool _isGo = true;
    private bool _isRotating;
    private Routine? _waitPortalExit;
    private Enemy? _enemy;

    /// <summary>Whether the patrol is going.</summary>
    public bool IsGo => _isGo;

    protected override void OnStart()
    {
        _nav = Get<NavAgent>();
        _portalTraveler = Get<PortalTraveller>();
        OnStarted?.Invoke();
        _portalTraveler!.OnEnter += Stop;
        _enemy = Get<Enemy>();
        _enemy!.OnRotated += Disable;
    }

    protected override void OnFrame()
    {
        if (!_isGo || !_isAuto || _isRotating) return;
        var start = Owner.Position + Owner.Up * 0.3f;
        if (!World.Physics().Raycast(start, Owner.Forward, out var hit, _turnDistance) || WalksOn(hit.Object)) Move();
        else Rotate();
    }

    // The patrol walks into portals and the player and through layer-10 objects, and turns at anything else.
    private static bool WalksOn(SceneObject o) =>
        o.Get<Portal>() is not null || o.Get<Player>() is not null || o.Layer == WalkThroughLayer;

    /// <summary>Walks one frame's step along the enemy's forward direction, kept on the navigation mesh.</summary>
    public void Move() => _nav!.Move(Owner.Forward * _speed * World.Clock.DeltaTime);

    /// <summary>Begins a turn at an obstacle.</summary>
    public void Rotate()
    {
        _isRotating = true;
        OnRotated?.Invoke();
        StartRoutine(WaitRotation());
    }

    /// <summary>Completes the turn after _turnWaitTime: the heading's y angle changes sign.</summary>
    public IEnumerator WaitRotation()
    {
        yield return TurnWait();
        var e = Owner.EulerAngles;
        Owner.EulerAngles = new Vec3(e.X, -e.Y, e.Z);
        _isRotating = false;
        OnStarted?.Invoke();
    }

    // A wait reads its seconds when it is yielded, so one object serves every turn: a patrol turns every
    // couple of seconds for as long as it walks, and each turn would otherwise leave one behind.
    private WaitSeconds? _turnWait;

    private WaitSeconds TurnWait() =>
        _turnWait is { } w && w.Seconds == _turnWaitTime ? w : _turnWait = new WaitSeconds(_turnWaitTime);

    /// <summary>Entering a portal's threshold: the agent lets go so that the portal can move the enemy, and a new wait begins.</summary>
    public void Stop()
    {
        _nav!.ComponentEnabled = false;
        if (_waitPortalExit is not null)
        {
            StopRoutine(_waitPortalExit);
            _waitPortalExit = null;
        }
        _waitPortalExit = StartRoutine(WaitPortalExit());
        OnStoped?.Invoke();
        _isGo = false;
    }

    /// <summary>Walks on after _portalExitWaitTime, taking the agent up where the portal left the enemy.</summary>
    public IEnumerator WaitPortalExit()
    {
        Log.Debug("Start Wait");
        yield return new WaitSeconds(_portalExitWaitTime);
        OnStarted?.Invoke();
        _isGo = true;
        _nav!.ComponentEnabled = true;
        Log.Debug("Done Wait");
    }

    /// <summary>Raises OnDisabled and stops going.</summary>
    public void Disable()
    {
        OnDisabled?.Invoke();
        _isGo = false;
    }
}
