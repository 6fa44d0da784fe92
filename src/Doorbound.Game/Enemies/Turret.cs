using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;

namespace Doorbound.Game.Enemies;

/// <summary>
/// A stationary gun that shoots every creature near it, enemies too. With a creature in range and in sight
/// it turns its tower smoothly toward the nearest one and fires along the tower's aim whenever the aim meets
/// a creature, at most once per _shootTime; otherwise it sweeps its tower up and down. Only a strong enemy's
/// bullet destroys it.
/// </summary>
public class Turret : Component
{
    [Setting, Required] private SceneObject? _tower;
    [Setting, Required] private Bullet? _bullet;
    // Beyond a level's width every creature is in range anyway; a designer's range is checked as it is typed.
    [Setting, Range(0, 100)] private float _radius = 3f;
    [Setting] private float _rotationTime = 0.5f;
    [Setting] private float _bulletSpawnForward = 2f;
    [Setting] private float _shootTime = 1f;
    [Setting] private float _bulletsSpeed = 1f;
    [Setting] private float _rotationSpeed = 0.3f;

    // Every active creature in hierarchy order, kept by the world (walked by index: an enumerator through the
    // interface would be a new object each frame).
    private IReadOnlyList<Killable> _creatures = Array.Empty<Killable>();
    private Vec3 _velocity;
    private float _shootTimer;
    private int _layerMask;
    private Vec3 _turretLook;

    /// <summary>Raised with each bullet the turret fires, right after it leaves (for sound and effects).</summary>
    public event Action<Turret, Bullet>? Fired;

    /// <summary>The turning part: rays start at it and bullets leave along its forward direction.</summary>
    public SceneObject? Tower => _tower;

    protected override void OnStart()
    {
        _layerMask = Layers.AllBut(GameLayers.TurretsLookThrough);
        _creatures = World.Live<Killable>().Items;
        _turretLook = Owner.Forward;
    }

    protected override void OnFrame()
    {
        _creatures = World.Live<Killable>().Items;
        // The timer runs while idle too, so the first shot after a pause goes off at once.
        _shootTimer += World.Clock.DeltaTime;
        var tower = _tower!;
        if (CreatureInRange(_radius))
        {
            LookTo(FindNearestCreature()!.Owner.Position);
            if (World.Physics().Raycast(tower.Position, tower.Forward, out var hit, _radius, _layerMask) && hit.Object.Get<Killable>() is not null)
                Shoot();
            return;
        }
        // The idle sweep: tilt between 0 and 45 degrees about local x. The yaw and roll are rebuilt from the
        // quaternion's own y and z parts, which are small numbers, so an idle tower snaps back to its rest heading.
        float u = Scalar.PingPong(World.Clock.Time * 0.5f * _rotationSpeed, 1f);
        float s = 45f * (3f * u * u - 2f * u * u * u);
        var q = tower.LocalRotation;
        tower.LocalRotation = Quat.Euler(s, q.Y, q.Z);
    }

    /// <summary>Whether some creature is nearer than range and a ray toward it meets a creature (not necessarily that one).</summary>
    public bool CreatureInRange(float range)
    {
        var own = Get<Killable>();
        var from = _tower!.Position;
        var physics = World.Physics();
        for (int i = 0; i < _creatures.Count; i++)
        {
            var c = _creatures[i];
            if (!c.IsAlive() || c == own) continue;
            var to = c.Owner.Position;
            if (!(Vec3.Distance(Owner.Position, to) < range)) continue;
            var toward = to - from;
            if (toward.LengthSquared < 1e-12f) continue;
            if (physics.Raycast(from, toward, out var hit, range, _layerMask) && hit.Object.Get<Killable>() is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// The creature to aim at: the first of the list, taken untested, unless a strictly nearer one has a creature
    /// in the line toward it.
    /// </summary>
    public Killable? FindNearestCreature()
    {
        if (_creatures.Count == 0) return null;
        var here = Owner.Position;
        var from = _tower!.Position;
        var physics = World.Physics();
        var nearest = _creatures[0];
        for (int i = 0; i < _creatures.Count; i++)
        {
            var c = _creatures[i];
            if (!c.IsAlive() || !nearest.IsAlive()) continue;
            if (!(Vec3.Distance(here, c.Owner.Position) < Vec3.Distance(here, nearest.Owner.Position))) continue;
            var toward = c.Owner.Position - from;
            if (toward.LengthSquared < 1e-12f) continue;
            if (physics.Raycast(from, toward, out var hit, _radius, _layerMask) && hit.Collider.Owner.Get<Killable>() is not null)
                nearest = c;
        }
        return nearest;
    }

    /// <summary>Turns the tower one frame's step toward target: the point one unit ahead of its aim is smoothed toward it.</summary>
    public void LookTo(Vec3 target)
    {
        var tower = _tower!;
        var aim = tower.Position + tower.Forward;
        aim = Vec3.SmoothDamp(aim, target, ref _velocity, _rotationTime, World.Clock.DeltaTime);
        tower.LookAt(aim, Vec3.Up);
    }

    /// <summary>Fires along the tower's aim if the shot timer allows; the bullet becomes the turret's child.</summary>
    public void Shoot()
    {
        if (!(_shootTimer > _shootTime)) return;
        var tower = _tower!;
        var copy = World.Copy(_bullet!.Owner, tower.Position + tower.Forward * _bulletSpawnForward, tower.Rotation);
        var bullet = copy.Get<Bullet>()!;
        bullet.SetVelocity(tower.Forward * _bulletsSpeed);
        copy.SetParent(Owner, keepWorldPlacement: true);
        _shootTimer = 0f;
        Fired?.Invoke(this, bullet);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        var killer = collision.Object.Get<AbstractKiller>();
        if (killer is not null) TryToDie(killer);
    }

    /// <summary>Destroyed only by a killer whose parent is a strong enemy: that enemy's bullet.</summary>
    public void TryToDie(AbstractKiller killer)
    {
        if (killer.Owner.Parent?.Get<StrongEnemy>() is not null) Owner.Destroy();
    }
}
