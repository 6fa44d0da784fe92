using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;

namespace Doorbound.Game.Effects;

/// <summary>
/// On a laser's beam: where a creature steps into it, a spray of sparks flies off the burn at the height of its
/// middle, back out of the body, up and toward the camera (into the body they would be hidden). It only shows; the
/// beam kills as before.
/// </summary>
public sealed class BeamSparks : Component
{
    [Setting, Required] private ParticleEmitter? _sparks;

    private Collider? _beam;

    protected override void OnStart() => _beam = Get<Collider>();

    protected override void OnTriggerBegin(Collider other)
    {
        // The creature's own collider, not the limbs of one already falling through the beam.
        if (_sparks is null || !other.IsAlive() || other.Owner.Get<Killable>() is null) return;
        var beam = Owner.Position;
        var along = _beam is BoxCollider box ? Longest(box) : Vec3.Up;
        var centre = other.WorldCenter;
        var at = beam + along * Vec3.Dot(centre - beam, along);
        var away = at - centre;
        away = new Vec3(away.X, 0f, 0f);
        // A creature right on the beam's line sprays back the way the levels are walked, from the left.
        away = away.LengthSquared > 1e-6f ? away.Normalized : Vec3.Left;
        _sparks.Owner.Position = at;
        _sparks.Owner.Rotation = Quat.FromToRotation(Vec3.Up, (away + 0.6f * Vec3.Up + 0.5f * Vec3.Back).Normalized);
        _sparks.Play();
    }

    // The beam's length is its box's longest edge, in world space.
    private static Vec3 Longest(BoxCollider box)
    {
        var s = box.size;
        var local = s.X >= s.Y && s.X >= s.Z ? Vec3.Right : s.Y >= s.Z ? Vec3.Up : Vec3.Forward;
        var world = box.Owner.Rotation * local;
        return world.LengthSquared > 0 ? world.Normalized : Vec3.Up;
    }
}
