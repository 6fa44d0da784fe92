using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound.Game.Enemies;

/// <summary>
/// Tilts one bone of a character toward the first turret of the scene while that turret is in plain view on
/// the side the character faces: on top of the animated pose, by the pitch of the line to the turret,
/// approaching it smoothly.
/// </summary>
public class RotateToTurret : Component
{
    [Setting, Required] private SceneObject? _bone;
    [Setting] private int _obstacleMask;
    [Setting] private Vec3 _offset;
    [Setting] private float _rotationSpeed;

    private SceneObject? _turret;
    private Quat _rotation = Quat.Identity;
    private Quat _finalRotation = Quat.Identity;
    private Routine? _rotating;
    private bool _turretVisible;

    /// <summary>The rotation the bone is turning toward, recomputed each frame.</summary>
    public Quat FinalRotation => _finalRotation;

    /// <summary>The turret this character looks at, or null.</summary>
    public SceneObject? Turret => _turret;

    protected override void OnStart() => _turret = World.FindFirst<Turret>()?.Owner;

    /// <summary>Whether nothing on _obstacleMask lies between this object and the turret, and the turret is on the side it faces.</summary>
    public bool IsTurretVisible()
    {
        var here = Owner.Position;
        var toward = _turret!.Position - here;
        float length = toward.Length;
        var d = toward.Normalized;
        // An empty mask selects no layer, so nothing can block.
        bool blocked = _obstacleMask != 0 && length > 0 && World.Physics().Raycast(here, d, out _, length, _obstacleMask);
        bool sameSide = d.X >= 0 == Owner.Forward.X >= 0;
        return !blocked && sameSide;
    }

    protected override void OnLateFrame()
    {
        if (!_turret.IsAlive()) return;
        if (!IsTurretVisible())
        {
            _turretVisible = false; // the bone keeps the pose the animator gave it
            return;
        }
        _turretVisible = true;
        var bone = _bone!;
        float pitch = Quat.LookRotation((_turret!.Position - Owner.Position).Normalized).EulerAngles.X;
        var b = bone.Rotation.EulerAngles;
        _finalRotation = Quat.Euler(b.X + pitch + _offset.X, b.Y + _offset.Y, b.Z + pitch + _offset.Z);
        _rotating ??= StartRoutine(Rotating());
        bone.Rotation = _rotation;
    }

    /// <summary>Each frame, brings the bone the fraction _rotationSpeed x frame time of the way to the final rotation.</summary>
    public IEnumerator Rotating()
    {
        while (true)
        {
            if (!_turretVisible)
            {
                _rotating = null;
                yield break;
            }
            _rotation = Quat.Slerp(_bone!.Rotation, _finalRotation, _rotationSpeed * World.Clock.DeltaTime);
            yield return null;
        }
    }
}
