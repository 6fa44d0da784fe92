using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Objects;

public sealed partial class SceneObject
{
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;

    /// <summary>Position relative to the parent.</summary>
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; TransformWritten(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value.Normalized; TransformWritten(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformWritten(); }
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
        get => Parent is null ? _localPosition : Parent.LocalToWorld.MultiplyPoint(_localPosition);
        set
        {
            _localPosition = Parent is null ? value : Parent.WorldToLocal.MultiplyPoint(value);
            TransformWritten();
        }
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get => Parent is null ? _localRotation : (Parent.Rotation * _localRotation).Normalized;
        set
        {
            _localRotation = (Parent is null ? value : Parent.Rotation.Inverse * value).Normalized;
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
    public Vec3 LossyScale => Parent is null ? _localScale : Vec3.Scale(Parent.LossyScale, _localScale);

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
    }

    /// <summary>Sets local placement without telling anyone: for the physics layer writing back a simulated body.</summary>
    internal void SetLocalRaw(Vec3 position, Quat rotation)
    {
        _localPosition = position;
        _localRotation = rotation;
    }

    public Mat4 LocalMatrix => Mat4.TRS(_localPosition, _localRotation, _localScale);

    /// <summary>Maps points in this object's frame to world points.</summary>
    public Mat4 LocalToWorld => Parent is null ? LocalMatrix : Parent.LocalToWorld * LocalMatrix;

    /// <summary>Maps world points into this object's frame.</summary>
    public Mat4 WorldToLocal => LocalToWorld.Inverse;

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
