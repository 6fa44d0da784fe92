using Doorbound.Engine.Animation;
using Doorbound.Engine.Objects;

namespace Doorbound.Game.Enemies;

/// <summary>
/// Turns an enemy's events and its patrol's events into the parameters of the enemy's animator:
/// "Patrol" (bool), and the triggers "Rotate", "Arm" and "Shoot".
/// </summary>
public class EnemyAnimations : Component
{
    [Setting, Required] private Enemy? _enemy;
    private Animator? _animator;
    private EnemyPatrol? _patrol;

    protected override void OnCreate()
    {
        _animator = Get<Animator>();
        var enemy = _enemy!;
        enemy.OnShooted += OnShoot;
        enemy.OnArm += OnArm;
        _patrol = enemy.Owner.Get<EnemyPatrol>();
        if (_patrol is not null)
        {
            _animator?.SetBool("Patrol", true);
            _patrol.OnRotated += OnRotate;
            _patrol.OnStarted += OnStart;
            _patrol.OnDisabled += OnDisabled;
            _patrol.OnStoped += OnStop;
        }
        enemy.OnRotated += OnRotate;
    }

    /// <summary>The patrol stopped at a portal: "Patrol" false.</summary>
    public void OnStop() => _animator?.SetBool("Patrol", false);

    /// <summary>The patrol (re)started: "Patrol" true.</summary>
    // The game's callback of this name hides, and is not, the engine's start callback, which this component leaves alone.
    public new void OnStart() => _animator?.SetBool("Patrol", true);

    /// <summary>A turn began: the trigger "Rotate".</summary>
    public void OnRotate() => _animator?.SetTrigger("Rotate");

    /// <summary>Arming began: the trigger "Arm".</summary>
    public void OnArm() => _animator?.SetTrigger("Arm");

    /// <summary>A shot was fired: the trigger "Shoot".</summary>
    public void OnShoot() => _animator?.SetTrigger("Shoot");

    /// <summary>
    /// Runs when the component is disabled and when the patrol is disabled: "Patrol" false, the trigger "Arm",
    /// and the patrol's turns and restarts no longer reach the animator.
    /// </summary>
    protected override void OnDisable() => OnDisabled();

    private void OnDisabled()
    {
        _animator?.SetBool("Patrol", false);
        _animator?.SetTrigger("Arm");
        if (_patrol is null) return;
        _patrol.OnRotated -= OnRotate;
        _patrol.OnStarted -= OnStart;
        _patrol.OnDisabled -= OnDisabled;
    }
}
