using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>
/// A view into the scene: projection settings and the conversions between world, screen and viewport
/// points. Camera space is left-handed like the world: +x right, +y up, +z along the camera's forward.
/// Components on its object get before-cull callbacks.
/// </summary>
public class Camera : Component
{
    /// <summary>Orthographic (true) or perspective.</summary>
    public bool orthographic = true;

    /// <summary>Half the view's height in world units, for an orthographic camera (0 or less shows nothing).</summary>
    [Range(0.001, 1e5)] public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    [Range(1, 179)] public float fieldOfView = 60f;

    /// <summary>Distance from the camera to the nearest drawn depth.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Distance from the camera to the farthest drawn depth.</summary>
    public float farClipPlane = 1000f;

    /// <summary>The colour the view is cleared to.</summary>
    public Rgba backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>The colour at the top of the view, blended down to backgroundColor at the bottom; alpha 0 clears flat.</summary>
    public Rgba backgroundTopColor = new(0, 0, 0, 0);

    /// <summary>Whether this camera is the main one (the first such camera in the scene is).</summary>
    public bool isMain = true;

    /// <summary>
    /// Width over height of the frame the scene was laid out in; 0 keeps the view's height alone. A screen
    /// narrower than this widens the view's height until the whole frame's width fits, so nothing of the
    /// designed frame leaves the screen in either direction.
    /// </summary>
    public float fitAspect;

    /// <summary>How much taller than its size the view is at the screen's aspect (1 when the frame fits as it is).</summary>
    public float ViewScale => FitScale(Aspect);

    /// <summary>Width over height of the world's screen.</summary>
    public float Aspect => World.Screen.Height > 0 ? (float)World.Screen.Width / World.Screen.Height : 1f;

    /// <summary>World to camera space: the inverse of the camera's position and rotation (its scale is ignored).</summary>
    public Mat4 ViewMatrix => Mat4.TRS(Owner.Position, Owner.Rotation, Vec3.One).Inverse;

    /// <summary>Camera to world space (position and rotation only).</summary>
    public Mat4 CameraToWorldMatrix => Mat4.TRS(Owner.Position, Owner.Rotation, Vec3.One);

    /// <summary>
    /// Camera space to clip space: x and y to [-1, 1] across the view, depth from the near plane (-1)
    /// to the far plane (+1). Depth grows along +z, as camera space is left-handed.
    /// </summary>
    public Mat4 ProjectionMatrix(float aspect)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize * FitScale(aspect), w = h * aspect;
            return new Mat4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), -(f + n) / (f - n),
                0, 0, 0, 1);
        }
        float t = 1f / (MathF.Tan(fieldOfView * MathF.PI / 360f) * FitScale(aspect));
        return new Mat4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), -2f * f * n / (f - n),
            0, 0, 1, 0);
    }

    /// <summary>Viewport point (0..1 from the lower left) of a world point; z is its depth along the camera's forward.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        Vec3 c = ViewMatrix.MultiplyPoint(world);
        Vec3 ndc = ProjectionMatrix(Aspect).MultiplyPointProjective(c);
        return new Vec3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, c.Z);
    }

    /// <summary>Screen point in pixels (origin lower left) of a world point; z is its depth along the camera's forward.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 v = WorldToViewportPoint(world);
        return new Vec3(v.X * World.Screen.Width, v.Y * World.Screen.Height, v.Z);
    }

    /// <summary>The world point under a screen pixel at a depth (z: distance along the camera's forward).</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screenPxAndDepth)
    {
        var (x, y) = ToNdc(new Vec2(screenPxAndDepth.X, screenPxAndDepth.Y));
        return CameraToWorldMatrix.MultiplyPoint(CameraSpacePoint(x, y, screenPxAndDepth.Z));
    }

    /// <summary>The world point under a viewport point (0..1) at a depth (z).</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewport) =>
        CameraToWorldMatrix.MultiplyPoint(CameraSpacePoint(viewport.X * 2f - 1f, viewport.Y * 2f - 1f, viewport.Z));

    /// <summary>
    /// The ray through a screen pixel, starting on the near plane: parallel to the forward for an
    /// orthographic camera, away from the eye for a perspective one.
    /// </summary>
    public Ray ScreenPointToRay(Vec2 screenPx)
    {
        var (x, y) = ToNdc(screenPx);
        Vec3 near = CameraSpacePoint(x, y, nearClipPlane);
        Vec3 dir = orthographic ? Vec3.Forward : near;
        var toWorld = CameraToWorldMatrix;
        return new Ray(toWorld.MultiplyPoint(near), toWorld.MultiplyVector(dir));
    }

    private (float X, float Y) ToNdc(Vec2 px)
    {
        float w = Math.Max(1, World.Screen.Width), h = Math.Max(1, World.Screen.Height);
        return (px.X / w * 2f - 1f, px.Y / h * 2f - 1f);
    }

    private float FitScale(float aspect) => fitAspect > 0 && aspect > 0 && aspect < fitAspect ? fitAspect / aspect : 1f;

    private Vec3 CameraSpacePoint(float ndcX, float ndcY, float depth)
    {
        float aspect = Aspect, scale = FitScale(aspect);
        if (orthographic) return new Vec3(ndcX * orthographicSize * scale * aspect, ndcY * orthographicSize * scale, depth);
        float halfH = MathF.Tan(fieldOfView * MathF.PI / 360f) * depth * scale;
        return new Vec3(ndcX * halfH * aspect, ndcY * halfH, depth);
    }
}
