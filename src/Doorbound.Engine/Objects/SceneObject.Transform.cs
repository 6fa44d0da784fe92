using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Objects;

public sealed partial class SceneObject
{
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    // The world pose, each part worked out on its first read after a change here or above. Working out a
    // part first works out what it needs of the parent, so an object with every part stale has every part
    // stale below it too, and marking stops there.
    [Flags]
    private enum Stale : byte
    {
        None = 0,
        Matrix = 1,
        Inverse = 2,
        Position = 4,
        Rotation = 8,
        Scale = 16,
        All = Matrix | Inverse | Position | Rotation | Scale,
    }

    private Stale _stale = Stale.All;
    private Mat4 _localToWorld;
    private Mat4 _worldToLocal;
    private Vec3 _position;
    private Quat _rotation;
    private Vec3 _lossyScale;

    /// <summary>Position relative to the parent.</summary>
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; PoseChanged(); TransformWritten(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value.Normalized; PoseChanged(); TransformWritten(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; PoseChanged(); TransformWritten(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vec3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quat.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            if ((_stale & Stale.Position) != 0)
            {
                _position = Parent is null ? _localPosition : Parent.LocalToWorld.MultiplyPoint(_localPosition);
                _stale &= ~Stale.Position;
            }
            return _position;
        }
        set
        {
            _localPosition = Parent is null ? value : Parent.WorldToLocal.MultiplyPoint(value);
            PoseChanged();
            TransformWritten();
        }
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get
        {
            if ((_stale & Stale.Rotation) != 0)
            {
                _rotation = Parent is null ? _localRotation : (Parent.Rotation * _localRotation).Normalized;
                _stale &= ~Stale.Rotation;
            }
            return _rotation;
        }
        set
        {
            _localRotation = (Parent is null ? value : Parent.Rotation.Inverse * value).Normalized;
            PoseChanged();
            TransformWritten();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vec3 LossyScale
    {
        get
        {
            if ((_stale & Stale.Scale) != 0)
            {
                _lossyScale = Parent is null ? _localScale : Vec3.Scale(Parent.LossyScale, _localScale);
                _stale &= ~Stale.Scale;
            }
            return _lossyScale;
        }
    }

    /// <summary>Sets world position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        SetWorldPlacementRaw(position, rotation);
        TransformWritten();
    }

    internal void SetWorldPlacementRaw(Vec3 position, Quat rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = rotation.Normalized;
        }
        else
        {
            _localPosition = Parent.WorldToLocal.MultiplyPoint(position);
            _localRotation = (Parent.Rotation.Inverse * rotation).Normalized;
        }
        PoseChanged();
    }

    /// <summary>Sets local placement without telling anyone: for the physics layer writing back a simulated body.</summary>
    internal void SetLocalRaw(Vec3 position, Quat rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
        PoseChanged();
    }

    public Mat4 LocalMatrix => Mat4.TRS(_localPosition, _localRotation, _localScale);

    /// <summary>Maps points in this object's frame to world points.</summary>
    public Mat4 LocalToWorld
    {
        get
        {
            if ((_stale & Stale.Matrix) != 0)
            {
                _localToWorld = Parent is null ? LocalMatrix : Parent.LocalToWorld * LocalMatrix;
                _stale &= ~Stale.Matrix;
            }
            return _localToWorld;
        }
    }

    /// <summary>Maps world points into this object's frame.</summary>
    public Mat4 WorldToLocal
    {
        get
        {
            if ((_stale & Stale.Inverse) != 0)
            {
                _worldToLocal = LocalToWorld.Inverse;
                _stale &= ~Stale.Inverse;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Marks this object's world pose, and those below it, to be worked out again.</summary>
    internal void PoseChanged()
    {
        if (_stale == Stale.All) return;
        _stale = Stale.All;
        for (int i = 0; i < _children.Count; i++) _children[i].PoseChanged();
    }

    public Vec3 Forward => Rotation * Vec3.Forward;
    public Vec3 Up => Rotation * Vec3.Up;
    public Vec3 Right => Rotation * Vec3.Right;

    public Vec3 TransformPoint(Vec3 local) => LocalToWorld.MultiplyPoint(local);
    public Vec3 InverseTransformPoint(Vec3 world) => WorldToLocal.MultiplyPoint(world);
    public Vec3 TransformDirection(Vec3 local) => Rotation * local;
    public Vec3 InverseTransformDirection(Vec3 world) => Rotation.Inverse * world;

    /// <summary>Turns the object so that its forward points at target, its up leaning toward worldUp (default +y).</summary>
    public void LookAt(Vec3 target, Vec3? worldUp = null)
    {
        Vec3 d = target - Position;
        if (d.LengthSquared < 1e-12f) return;
        Rotation = Quat.LookRotation(d, worldUp ?? Vec3.Up);
    }

    private void TransformWritten() => World?.OnTransformWritten(this);
}
