namespace Doorbound.Engine.Maths;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        Direction = direction.Normalized;
    }

    public Vec3 Origin { get; }

    /// <summary>The direction, normalised (zero if the given direction had no length).</summary>
    public Vec3 Direction { get; }

    /// <summary>The point at distance d along the ray.</summary>
    public Vec3 GetPoint(float d) => Origin + Direction * d;
}
