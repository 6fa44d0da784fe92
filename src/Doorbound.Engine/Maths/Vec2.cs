/*
 * Immutable 2D float pair with component-wise arithmetic, a clamped Lerp and a conversion to Vec3,
 * each operation returning a new value.
 */
using System.Globalization;

namespace Doorbound.Engine.Maths;

/// <summary>A 2D point or direction: screen pixels, viewport fractions, UI positions.</summary>
public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);

    public float Length => MathF.Sqrt(X * X + Y * Y);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);
    /// <summary>
    /// Division by zero throws nothing; it gives infinities or NaN.
    /// </summary>
    public static Vec2 operator /(Vec2 a, float s) => new(a.X / s, a.Y / s);

    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        t = Scalar.Clamp01(t);
        return new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }

    /// <summary>
    /// Being implicit, this lets a Vec2 be passed wherever a Vec3 is expected, with z = 0.
    /// </summary>
    public static implicit operator Vec3(Vec2 v) => new(v.X, v.Y, 0);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.###}, {Y:0.###})");
}
