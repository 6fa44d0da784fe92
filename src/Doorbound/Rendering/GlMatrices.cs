using System.Numerics;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// The one place where the left-handed world meets OpenGL's right-handed eye space: z is mirrored in
/// the view matrix (and undone in the projection), so that P * V is exactly the engine's own projection
/// times view and the engine's screen conversions agree with what is drawn. The mirror flips the
/// winding of every triangle on screen, so the renderer culls front faces instead of back faces.
/// </summary>
public static class GlMatrices
{
    /// <summary>Mirrors z.</summary>
    public static readonly Mat4 MirrorZ = Mat4.Scale(new Vec3(1, 1, -1));

    /// <summary>World to OpenGL eye space (camera looking along -z).</summary>
    public static Mat4 View(Camera camera) => MirrorZ * camera.ViewMatrix;

    /// <summary>OpenGL eye space to clip space.</summary>
    public static Mat4 Projection(Camera camera, float aspect) => camera.ProjectionMatrix(aspect) * MirrorZ;

    /// <summary>The window pixel (origin lower left, as glViewport counts) and depth in [-1, 1] that OpenGL gives a world point.</summary>
    public static Vec3 ToWindow(Camera camera, Vec3 world, int width, int height)
    {
        Vec3 eye = View(camera).MultiplyPoint(world);
        Vec3 ndc = Projection(camera, (float)width / height).MultiplyPointProjective(eye);
        return new Vec3((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height, ndc.Z);
    }

    /// <summary>Our matrix as raylib's (the same row r, column c in Mrc+1,c+1).</summary>
    public static Matrix4x4 ToRaylib(in Mat4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);
}
