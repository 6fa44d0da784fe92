using System.Globalization;

namespace Doorbound.Engine.Maths;

/// <summary>
/// A rotation as a unit quaternion. Euler angles are degrees applied about the world axes
/// z first, then x, then y (q = Ry * Rx * Rz).
/// </summary>
public readonly record struct Quat(float X, float Y, float Z, float W)
{
    public static readonly Quat Identity = new(0, 0, 0, 1);

    /// <summary>Hamilton product: (a * b) applied to v equals a applied to (b applied to v).</summary>
    public static Quat operator *(Quat a, Quat b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    /// <summary>Rotates a vector.</summary>
    public static Vec3 operator *(Quat q, Vec3 v)
    {
        float x2 = q.X * 2f, y2 = q.Y * 2f, z2 = q.Z * 2f;
        float xx = q.X * x2, yy = q.Y * y2, zz = q.Z * z2;
        float xy = q.X * y2, xz = q.X * z2, yz = q.Y * z2;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        return new Vec3(
            (1f - (yy + zz)) * v.X + (xy - wz) * v.Y + (xz + wy) * v.Z,
            (xy + wz) * v.X + (1f - (xx + zz)) * v.Y + (yz - wx) * v.Z,
            (xz - wy) * v.X + (yz + wx) * v.Y + (1f - (xx + yy)) * v.Z);
    }

    public Quat Inverse
    {
        get
        {
            float n = X * X + Y * Y + Z * Z + W * W;
            return n > 0 ? new Quat(-X / n, -Y / n, -Z / n, W / n) : Identity;
        }
    }

    public Quat Normalized
    {
        get
        {
            float n = MathF.Sqrt(X * X + Y * Y + Z * Z + W * W);
            return n > 1e-12f ? new Quat(X / n, Y / n, Z / n, W / n) : Identity;
        }
    }

    public bool IsFinite => float.IsFinite(X) && float.IsFinite(Y) && float.IsFinite(Z) && float.IsFinite(W);

    public static float Dot(Quat a, Quat b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;

    /// <summary>A rotation of angle degrees about axis.</summary>
    public static Quat AngleAxis(float degrees, Vec3 axis)
    {
        Vec3 n = axis.Normalized;
        if (n == Vec3.Zero) return Identity;
        float h = degrees * Scalar.Deg2Rad * 0.5f;
        float s = MathF.Sin(h);
        return new Quat(n.X * s, n.Y * s, n.Z * s, MathF.Cos(h));
    }

    /// <summary>The angle (degrees) and unit axis of this rotation.</summary>
    public void ToAngleAxis(out float degrees, out Vec3 axis)
    {
        Quat q = W < 0 ? new Quat(-X, -Y, -Z, -W).Normalized : Normalized;
        degrees = 2f * MathF.Acos(Scalar.Clamp(q.W, -1, 1)) * Scalar.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0, 1f - q.W * q.W));
        axis = s < 1e-6f ? Vec3.Right : new Vec3(q.X / s, q.Y / s, q.Z / s);
    }

    /// <summary>From Euler angles in degrees: z first, then x, then y, about the world axes.</summary>
    public static Quat Euler(float x, float y, float z) =>
        AngleAxis(y, Vec3.Up) * AngleAxis(x, Vec3.Right) * AngleAxis(z, Vec3.Forward);

    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles of this rotation, each in [0, 360).</summary>
    public Vec3 EulerAngles
    {
        get
        {
            // Worked in double: close to x = +-90 the terms that give y and z shrink with cos(x), and in
            // single precision they are lost long before the pole itself (a quarter of a degree away, the
            // angles came back half a degree off).
            double qx = X, qy = Y, qz = Z, qw = W;
            double n = Math.Sqrt(qx * qx + qy * qy + qz * qz + qw * qw);
            if (n <= 1e-12) return Vec3.Zero;
            qx /= n; qy /= n; qz /= n; qw /= n;
            // Matrix elements of R = Ry * Rx * Rz that the decomposition needs.
            double m02 = 2 * (qx * qz + qw * qy);
            double m12 = 2 * (qy * qz - qw * qx);
            double m22 = 1 - 2 * (qx * qx + qy * qy);
            double m10 = 2 * (qx * qy + qw * qz);
            double m11 = 1 - 2 * (qx * qx + qz * qz);
            double m00 = 1 - 2 * (qy * qy + qz * qz);
            double m20 = 2 * (qx * qz - qw * qy);
            double cosX = Math.Sqrt(m02 * m02 + m22 * m22);
            double x = Math.Atan2(-m12, cosX);
            double y, z;
            if (cosX > 1e-6)
            {
                y = Math.Atan2(m02, m22);
                z = Math.Atan2(m10, m11);
            }
            else
            {
                // At the poles y and z turn about the same axis: put it all in y.
                y = Math.Atan2(-m20, m00);
                z = 0;
            }
            const double toDegrees = 180 / Math.PI;
            return new Vec3(Wrap((float)(x * toDegrees)), Wrap((float)(y * toDegrees)), Wrap((float)(z * toDegrees)));
        }
    }

    private static float Wrap(float deg)
    {
        float r = deg % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>A rotation whose forward is the given direction and whose up leans toward up.</summary>
    public static Quat LookRotation(Vec3 forward, Vec3 up)
    {
        Vec3 f = forward.Normalized;
        if (f == Vec3.Zero) return Identity;
        Vec3 r = Vec3.Cross(up, f).Normalized;
        if (r == Vec3.Zero)
        {
            // Up parallel to forward: pick any right that is perpendicular.
            r = Vec3.Cross(MathF.Abs(f.Y) < 0.9f ? Vec3.Up : Vec3.Forward, f).Normalized;
        }
        Vec3 u = Vec3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quat LookRotation(Vec3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>The rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    public static Quat FromBasis(Vec3 r, Vec3 u, Vec3 f)
    {
        float m00 = r.X, m01 = u.X, m02 = f.X;
        float m10 = r.Y, m11 = u.Y, m12 = f.Y;
        float m20 = r.Z, m21 = u.Z, m22 = f.Z;
        float trace = m00 + m11 + m22;
        Quat q;
        if (trace > 0)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quat((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quat(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quat((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quat((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.Normalized;
    }

    /// <summary>The rotation that turns direction from onto direction to.</summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        Vec3 a = from.Normalized, b = to.Normalized;
        float d = Vec3.Dot(a, b);
        if (d > 0.999999f) return Identity;
        if (d < -0.999999f)
        {
            Vec3 axis = Vec3.Cross(Vec3.Right, a);
            if (axis.LengthSquared < 1e-6f) axis = Vec3.Cross(Vec3.Up, a);
            return AngleAxis(180f, axis);
        }
        Vec3 c = Vec3.Cross(a, b);
        return new Quat(c.X, c.Y, c.Z, 1f + d).Normalized;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float d = MathF.Min(MathF.Abs(Dot(a.Normalized, b.Normalized)), 1f);
        return d > 0.9999999f ? 0f : 2f * MathF.Acos(d) * Scalar.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, fraction clamped to [0, 1].</summary>
    public static Quat Slerp(Quat a, Quat b, float t)
    {
        t = Scalar.Clamp01(t);
        float cos = Dot(a, b);
        if (cos < 0) { b = new Quat(-b.X, -b.Y, -b.Z, -b.W); cos = -cos; }
        if (cos > 0.9995f) return LerpRaw(a, b, t);
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1 - t) * angle) / sin, wb = MathF.Sin(t * angle) / sin;
        return new Quat(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb).Normalized;
    }

    /// <summary>Normalised linear interpolation along the shorter arc, fraction clamped to [0, 1].</summary>
    public static Quat Lerp(Quat a, Quat b, float t)
    {
        t = Scalar.Clamp01(t);
        if (Dot(a, b) < 0) b = new Quat(-b.X, -b.Y, -b.Z, -b.W);
        return LerpRaw(a, b, t);
    }

    private static Quat LerpRaw(Quat a, Quat b, float t) =>
        new Quat(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized;

    /// <summary>Turns from toward to by at most maxDegrees.</summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle == 0f ? to : Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.####}, {Y:0.####}, {Z:0.####}, {W:0.####})");
}
