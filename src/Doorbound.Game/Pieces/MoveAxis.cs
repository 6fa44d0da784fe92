using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Pressing;

namespace Doorbound.Game.Pieces;

/// <summary>
/// Lets the player drag a piece along one world axis: a press that hits the piece picks it, and while the
/// pointer is held inside the central part of the screen the piece's axis coordinate follows the pointer.
/// </summary>
public class MoveAxis : Component, IDraggable
{
    /// <summary>The world axis a piece moves along.</summary>
    public enum Axis { x = 0, y = 1, z = 2 }

    [Setting] private Axis _axis = Axis.x;
    // At half the view or more no point is left where the pointer moves the piece.
    [Setting, Range(0, 0.45)] private float _scaleScreen = 0.1f;

    private Camera? _camera;
    private Collider? _collider;
    private PhysicsBody? _rigidbody;
    private Collider? _hit;
    private Vec3 _tapPosition;
    private Vec3 _moveVector;
    private int _layerMask;
    private Presses? _presses;
    // The piece is held but the pointer, in the margin, pulls it no further: told once until it follows again.
    private bool _atStop;

    /// <summary>The position the piece is moved to on every physics step.</summary>
    public Vec3 Target => _moveVector;

    /// <summary>The world axis the piece moves along (for what the screen shows of it).</summary>
    public Axis MovesAlong => _axis;

    /// <summary>The world axis the piece moves along, as a direction.</summary>
    public Vec3 DragAxis => _axis switch { Axis.x => Vec3.Right, Axis.y => Vec3.Up, _ => Vec3.Forward };

    /// <summary>The fraction of the view at each edge where the pointer does not move the piece.</summary>
    public float ScreenMargin => _scaleScreen;

    /// <summary>The press ray reaches as far as the camera sees.</summary>
    public float PressReach(Camera camera) => camera.farClipPlane;

    /// <summary>The press ray sees the pressable layer only (also asked before the piece's first frame, by the window's hover).</summary>
    public int PressLayers => Layers.Only(GameLayers.Pressable);

    /// <summary>A press picks the piece when the ray's first hit is the piece's own collider (none before its first frame).</summary>
    public bool Picks(in RayHit hit) => _collider is not null && hit.Collider == _collider;

    protected override void OnStart()
    {
        _moveVector = Owner.Position;
        _camera = World.MainCamera;
        _collider = Get<Collider>();
        _rigidbody = Get<PhysicsBody>();
        _layerMask = Layers.Only(GameLayers.Pressable);
        _presses = World.Presses();
    }

    /// <summary>The world point under the pointer, on the plane at the camera's distance from z = 0.</summary>
    public Vec3 GetTap(Camera camera)
    {
        var p = World.Pointer.Position;
        return camera.ScreenToWorldPoint(new Vec3(p.X, p.Y, -camera.Owner.Position.Z));
    }

    protected override void OnFrame()
    {
        if (_camera is null || _presses is null) return;
        var pointer = World.Pointer;
        if (pointer.Pressed)
        {
            // Every piece casts the same ray on a press; the presses cast it once and hand each the hit.
            _hit = _presses.Cast(_camera, _camera.farClipPlane, _layerMask)?.Collider;
            _atStop = false;
            if (_hit is not null && _hit == _collider) _presses.Press(this);
        }
        if (!pointer.Held) return;
        _tapPosition = GetTap(_camera);
        if (_hit is null || _hit != _collider) return;
        var pos = Owner.Position;
        var target = _axis switch
        {
            Axis.x => new Vec3(_tapPosition.X, pos.Y, pos.Z),
            Axis.y => new Vec3(pos.X, _tapPosition.Y, pos.Z),
            _ => new Vec3(pos.X, pos.Y, _tapPosition.Z),
        };
        var vp = _camera.WorldToViewportPoint(_tapPosition);
        float s = _scaleScreen;
        if (!(vp.X < 1 - s && vp.Y > s && vp.X > s && vp.Y < 1 - s))
        {
            // In the margin the piece keeps its last target; pulled on past it, it has reached its stop.
            if (!_atStop && Moves(_moveVector, target))
            {
                _atStop = true;
                _presses.Stop(this);
            }
            return;
        }
        _atStop = false;
        bool moved = Moves(_moveVector, target);
        _moveVector = target;
        if (moved) _presses.Drag(this);
    }

    // Whether a target moves the piece along its axis (the other two coordinates are where the piece stands).
    private bool Moves(Vec3 from, Vec3 to) => MathF.Abs(Vec3.Dot(to - from, DragAxis)) > 1e-4f;

    protected override void OnPhysicsStep() => _rigidbody?.MovePosition(_moveVector);
}
