/*
 * Holds an immutable 4x4 transform and builds, combines, applies and inverts it. TRS makes a
 * matrix from position, rotation and scale, and Translate, Scale and Rotate call it with neutral
 * values for the rest. Products chain such matrices, and the Multiply methods put points or
 * directions through the result; of these only the projective one reads the bottom row. Inversion
 * is handed to System.Numerics, whose layout is the transpose, so elements are swapped on the way
 * in and back out.
 */
namespace Doorbound.Engine.Maths;

/// <summary>A 4x4 matrix in the column-vector convention (M * p); M[r, c] is row r, column c.</summary>
public readonly struct Mat4 : IEquatable<Mat4>
{
    public readonly float M00, M01, M02, M03, M10, M11, M12, M13, M20, M21, M22, M23, M30, M31, M32, M33;

    /// <summary>
    /// Takes the elements row by row, so translation goes in the 4th, 8th and 12th arguments.
    /// </summary>
    public Mat4(float m00, float m01, float m02, float m03, float m10, float m11, float m12, float m13,
        float m20, float m21, float m22, float m23, float m30, float m31, float m32, float m33)
    {
        M00 = m00; M01 = m01; M02 = m02; M03 = m03; M10 = m10; M11 = m11; M12 = m12; M13 = m13;
        M20 = m20; M21 = m21; M22 = m22; M23 = m23; M30 = m30; M31 = m31; M32 = m32; M33 = m33;
    }

    /// <summary>
    /// Not the same as default(Mat4), which is all zeros and collapses every point to the origin.
    /// </summary>
    public static readonly Mat4 Identity = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);

    /// <summary>
    /// Flattens the position to r * 4 + c: row 1, column 2 gives 6, which is M12. A result outside
    /// 0 to 15 throws.
    /// </summary>
    public float this[int r, int c] => (r * 4 + c) switch
    {
        0 => M00, 1 => M01, 2 => M02, 3 => M03, 4 => M10, 5 => M11, 6 => M12, 7 => M13,
        8 => M20, 9 => M21, 10 => M22, 11 => M23, 12 => M30, 13 => M31, 14 => M32, 15 => M33,
        _ => throw new IndexOutOfRangeException(),
    };

    /// <summary>Translation * rotation * scale: scales first, then rotates, then moves.</summary>
    public static Mat4 TRS(Vec3 t, Quat q, Vec3 s)
    {
        // Each column of the upper 3x3 is the image of one axis, so scaling the axis before
        // rotating it gives rotation * scale without a matrix product.
        Vec3 r = q * new Vec3(s.X, 0, 0), u = q * new Vec3(0, s.Y, 0), f = q * new Vec3(0, 0, s.Z);
        return new Mat4(r.X, u.X, f.X, t.X, r.Y, u.Y, f.Y, t.Y, r.Z, u.Z, f.Z, t.Z, 0, 0, 0, 1);
    }

    public static Mat4 Translate(Vec3 t) => TRS(t, Quat.Identity, Vec3.One);
    public static Mat4 Scale(Vec3 s) => TRS(Vec3.Zero, Quat.Identity, s);
    public static Mat4 Rotate(Quat q) => TRS(Vec3.Zero, q, Vec3.One);

    /// <summary>
    /// The right factor acts first: Translate((5, 0, 0)) * Scale((2, 2, 2)) takes x = 1 to 7, while
    /// the opposite order takes it to 12.
    /// </summary>
    public static Mat4 operator *(Mat4 a, Mat4 b) => new(
        a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30,
        a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31,
        a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32,
        a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33,
        a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30,
        a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31,
        a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32,
        a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33,
        a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30,
        a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31,
        a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32,
        a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33,
        a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30,
        a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31,
        a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32,
        a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33);

    /// <summary>Transforms a point (w = 1), without a perspective divide.</summary>
    public Vec3 MultiplyPoint(Vec3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Transforms a point (w = 1) and divides by the resulting w, for projections.</summary>
    public Vec3 MultiplyPointProjective(Vec3 p)
    {
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        Vec3 v = MultiplyPoint(p);
        // With w = 0 the point has no finite projection, so it comes back undivided rather than as
        // infinities or NaN.
        return w != 0 ? v / w : v;
    }

    /// <summary>Transforms a direction (w = 0): rotation and scale, no translation.</summary>
    public Vec3 MultiplyVector(Vec3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    public Vec3 Translation => new(M03, M13, M23);

    public Mat4 Transposed => new(M00, M10, M20, M30, M01, M11, M21, M31, M02, M12, M22, M32, M03, M13, M23, M33);

    /// <summary>The inverse; a singular matrix gives all zeros.</summary>
    public Mat4 Inverse
    {
        get
        {
            var n = ToNumerics();
            // Worked out anew on each read. A failed inversion raises no exception, so a caller
            // must compare with default to notice it.
            return System.Numerics.Matrix4x4.Invert(n, out var inv) ? FromNumerics(inv) : default;
        }
    }

    // System.Numerics stores the transpose of our convention (row vectors).
    private System.Numerics.Matrix4x4 ToNumerics() =>
        new(M00, M10, M20, M30, M01, M11, M21, M31, M02, M12, M22, M32, M03, M13, M23, M33);

    /// <summary>
    /// Reads the result column by column, which undoes the swap in ToNumerics; this works because
    /// the inverse of a transpose is the transpose of the inverse.
    /// </summary>
    private static Mat4 FromNumerics(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M21, m.M31, m.M41, m.M12, m.M22, m.M32, m.M42, m.M13, m.M23, m.M33, m.M43, m.M14, m.M24, m.M34, m.M44);

    /// <summary>The sixteen values in column-major order, as OpenGL reads them.</summary>
    public void CopyColumnMajor(Span<float> dest)
    {
        // dest needs at least 16 elements, or the indexing throws. Translation lands in elements
        // 12 to 14.
        dest[0] = M00; dest[1] = M10; dest[2] = M20; dest[3] = M30;
        dest[4] = M01; dest[5] = M11; dest[6] = M21; dest[7] = M31;
        dest[8] = M02; dest[9] = M12; dest[10] = M22; dest[11] = M32;
        dest[12] = M03; dest[13] = M13; dest[14] = M23; dest[15] = M33;
    }

    /// <summary>
    /// Exact comparison with no tolerance; a matrix holding NaN is unequal even to itself.
    /// </summary>
    public bool Equals(Mat4 o) =>
        M00 == o.M00 && M01 == o.M01 && M02 == o.M02 && M03 == o.M03 && M10 == o.M10 && M11 == o.M11 &&
        M12 == o.M12 && M13 == o.M13 && M20 == o.M20 && M21 == o.M21 && M22 == o.M22 && M23 == o.M23 &&
        M30 == o.M30 && M31 == o.M31 && M32 == o.M32 && M33 == o.M33;

    public override bool Equals(object? obj) => obj is Mat4 m && Equals(m);
    /// <summary>
    /// Hashes six of the elements: matrices that differ only elsewhere share a hash, and Equals
    /// tells them apart.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(M00, M11, M22, M03, M13, M23);
    public static bool operator ==(Mat4 a, Mat4 b) => a.Equals(b);
    public static bool operator !=(Mat4 a, Mat4 b) => !a.Equals(b);
}
