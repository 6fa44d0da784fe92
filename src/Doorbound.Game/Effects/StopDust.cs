using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Physics;
using Doorbound.Game.Pieces;
using Doorbound.Game.Pressing;

namespace Doorbound.Game.Effects;

/// <summary>
/// Puffs dust from the face of a piece that has reached its stop, the face the pointer pulls it toward, as the
/// piece thumps to a halt. A piece stops where the pointer enters the screen's margin, often with that face past
/// the screen's edge: the puff then comes where the piece crosses into the margin, which is lit while it is held.
/// One emitter in the level serves every piece; it only shows.
/// </summary>
public sealed class StopDust : Component
{
    [Setting, Required] private ParticleEmitter? _dust;

    private Presses? _presses;

    protected override void OnStart()
    {
        _presses = World.Presses();
        _presses.ReachedStop += Stopped;
    }

    protected override void OnDestroy()
    {
        if (_presses is not null) _presses.ReachedStop -= Stopped;
    }

    private void Stopped(SceneObject piece)
    {
        if (_dust is null || !_dust.IsAlive() || !piece.IsAlive() || piece.Get<MoveAxis>() is not { } move) return;
        var camera = World.MainCamera;
        if (camera is null) return;
        var axis = move.DragAxis;
        var centre = piece.Position;
        float pull = Vec3.Dot(move.GetTap(camera) - centre, axis);
        var way = pull >= 0 ? axis : -axis;
        float reach = piece.Get<BoxCollider>() is { } box ? 0.5f * MathF.Abs(Vec3.Dot(Scaled(box), axis)) : 0f;
        var face = centre + way * reach;
        if (move.MovesAlong != MoveAxis.Axis.z)
        {
            float depth = -camera.Owner.Position.Z, m = move.ScreenMargin;
            var low = camera.ViewportToWorldPoint(new Vec3(m, m, depth));
            var high = camera.ViewportToWorldPoint(new Vec3(1 - m, 1 - m, depth));
            float at = Vec3.Dot(face, axis);
            float inside = Scalar.Clamp(at, MathF.Min(Vec3.Dot(low, axis), Vec3.Dot(high, axis)), MathF.Max(Vec3.Dot(low, axis), Vec3.Dot(high, axis)));
            face += axis * (inside - at);
        }
        // In front of the piece, on the camera's side: inside it, the puff would be hidden.
        if (move.MovesAlong != MoveAxis.Axis.z && piece.Get<BoxCollider>() is { } front)
            face = new Vec3(face.X, face.Y, centre.Z - 0.5f * Scaled(front).Z);
        _dust.Owner.Position = face;
        _dust.Owner.Rotation = Quat.FromToRotation(Vec3.Up, way);
        _dust.Play();
    }

    // The box's edges in world units along the world axes (pieces stand square to them).
    private static Vec3 Scaled(BoxCollider box)
    {
        var s = box.Owner.LossyScale;
        return new Vec3(box.size.X * s.X, box.size.Y * s.Y, box.size.Z * s.Z);
    }
}
