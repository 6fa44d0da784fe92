using System.Globalization;

namespace Doorbound.Engine.Maths;

/// <summary>A point or direction in the left-handed, y-up world (+x right, +y up, +z away from the viewer).</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);
    public static readonly Vec3 Up = new(0, 1, 0);
    public static readonly Vec3 Down = new(0, -1, 0);
    public static readonly Vec3 Right = new(1, 0, 0);
    public static readonly Vec3 Left = new(-1, 0, 0);
    public static readonly Vec3 Forward = new(0, 0, 1);
    public static readonly Vec3 Back = new(0, 0, -1);

    public float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);
    public float LengthSquared => X * X + Y * Y + Z * Z;

    /// <summary>This direction with length 1, or zero when it is too short to have a direction.</summary>
    public Vec3 Normalized
    {
        get
        {
            float l = Length;
            return l > 1e-5f ? new Vec3(X / l, Y / l, Z / l) : Zero;
        }
    }

    /// <summary>True when no component is NaN or infinite.</summary>
    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z);

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator *(float s, Vec3 a) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3 operator /(Vec3 a, float s) => new(a.X / s, a.Y / s, a.Z / s);

    public static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>The cross product; in this left-handed frame Cross(Up, Forward) is Right.</summary>
    public static Vec3 Cross(Vec3 a, Vec3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    public static float Distance(Vec3 a, Vec3 b) => (a - b).Length;

    /// <summary>Component-wise product.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    /// <summary>Interpolates from a to b with the fraction clamped to [0, 1].</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) => LerpUnclamped(a, b, Scalar.Clamp01(t));

    public static Vec3 LerpUnclamped(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>Moves current toward target by at most maxDelta, never past it.</summary>
    public static Vec3 MoveTowards(Vec3 current, Vec3 target, float maxDelta)
    {
        Vec3 d = target - current;
        float l = d.Length;
        if (l <= maxDelta || l == 0) return target;
        return current + d / l * maxDelta;
    }

    /// <summary>The unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared * b.LengthSquared);
        if (d < 1e-15f) return 0;
        return MathF.Acos(Scalar.Clamp(Dot(a, b) / d, -1, 1)) * Scalar.Rad2Deg;
    }

    /// <summary>Critically damped smoothing toward a target; the caller keeps the velocity between calls.</summary>
    public static Vec3 SmoothDamp(Vec3 current, Vec3 target, ref Vec3 velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vec3 change = current - target;
        Vec3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared;
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        Vec3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vec3 output = target + (change + temp) * exp;
        // No overshoot: if we passed the original target, stop on it.
        if (Dot(originalTarget - current, output - originalTarget) > 0)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.###}, {Y:0.###}, {Z:0.###})");
}
