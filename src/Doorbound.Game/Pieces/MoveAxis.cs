using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Pieces;

/// <summary>
/// Lets the player drag a piece along one world axis: a press that hits the piece picks it, and while the
/// pointer is held inside the central part of the screen the piece's axis coordinate follows the pointer.
/// </summary>
public class MoveAxis : Component
{
    /// <summary>The world axis a piece moves along.</summary>
    public enum Axis { x = 0, y = 1, z = 2 }

    [Setting] private Axis _axis = Axis.x;
    [Setting] private float _scaleScreen = 0.1f;

    private Camera? _camera;
    private Collider? _collider;
    private PhysicsBody? _rigidbody;
    private Collider? _hit;
    private Vec3 _tapPosition;
    private Vec3 _moveVector;
    private int _layerMask;

    /// <summary>The position the piece is moved to on every physics step.</summary>
    public Vec3 Target => _moveVector;

    /// <summary>The world axis the piece moves along (for what the screen shows of it).</summary>
    public Axis MovesAlong => _axis;

    /// <summary>The fraction of the view at each edge where the pointer does not move the piece.</summary>
    public float ScreenMargin => _scaleScreen;

    protected override void OnStart()
    {
        _moveVector = Owner.Position;
        _camera = World.MainCamera;
        _collider = Get<Collider>();
        _rigidbody = Get<PhysicsBody>();
        _layerMask = 256;
    }

    /// <summary>The world point under the pointer, on the plane at the camera's distance from z = 0.</summary>
    public Vec3 GetTap(Camera camera)
    {
        var p = World.Pointer.Position;
        return camera.ScreenToWorldPoint(new Vec3(p.X, p.Y, -camera.Owner.Position.Z));
    }

    protected override void OnFrame()
    {
        if (_camera is null) return;
        var pointer = World.Pointer;
        if (pointer.Pressed)
        {
            var ray = _camera.ScreenPointToRay(pointer.Position);
            _hit = World.Physics().Raycast(ray.Origin, ray.Direction, out var hit, _camera.farClipPlane, _layerMask) ? hit.Collider : null;
        }
        if (!pointer.Held) return;
        _tapPosition = GetTap(_camera);
        if (_hit is null || _hit != _collider) return;
        var vp = _camera.WorldToViewportPoint(_tapPosition);
        float s = _scaleScreen;
        if (!(vp.X < 1 - s && vp.Y > s && vp.X > s && vp.Y < 1 - s)) return;
        var pos = Owner.Position;
        _moveVector = _axis switch
        {
            Axis.x => new Vec3(_tapPosition.X, pos.Y, pos.Z),
            Axis.y => new Vec3(pos.X, _tapPosition.Y, pos.Z),
            _ => new Vec3(pos.X, pos.Y, _tapPosition.Z),
        };
    }

    protected override void OnPhysicsStep() => _rigidbody?.MovePosition(_moveVector);
}
