using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// Where the sun's depth maps look: the light's view and orthographic projection over a box around what the
/// camera shows near z = 0, with some slack, so that a camera that moves a little (a shake, a slow pan) stays
/// inside the box and the maps drawn for it stay good.
/// </summary>
public readonly struct ShadowFit
{
    // The depth of the play space around z = 0 that casts and takes shadows (the back wall sits at 2.5).
    private const float NearZ = -4f, FarZ = 4f, Margin = 1.5f;

    // A fit is redrawn when the view has shrunk to less than this share of the box it was made for (the map's
    // texels would be spread thinner than they need to be).
    private const float ShrinkLimit = 0.7f;

    private static readonly (float, float)[] Corners = { (0, 0), (1, 0), (0, 1), (1, 1) };

    private ShadowFit(Mat4 view, Mat4 projection, Vec3 direction, Vec3 lo, Vec3 hi, Vec3 viewSize, float depthRange)
    {
        ViewSize = viewSize;
        View = view;
        Projection = projection;
        Direction = direction;
        Low = lo;
        High = hi;
        DepthRange = depthRange;
        Valid = true;
    }

    /// <summary>False for the default value: no fit made yet.</summary>
    public bool Valid { get; }

    /// <summary>The light's view (world to light space, left-handed like the world).</summary>
    public Mat4 View { get; }

    /// <summary>The light's orthographic projection (light space to clip space).</summary>
    public Mat4 Projection { get; }

    /// <summary>World to the light's clip space: what the shaders' lightVP holds.</summary>
    public Mat4 ViewProjection => Projection * View;

    /// <summary>The direction the light travels, unit length.</summary>
    public Vec3 Direction { get; }

    /// <summary>The lower corner (x, y) of the box of the world the maps cover, at z = 0.</summary>
    public Vec3 Low { get; }

    /// <summary>The upper corner (x, y) of the box of the world the maps cover, at z = 0.</summary>
    public Vec3 High { get; }

    /// <summary>World units across one texel of a map of ShadowMap.Size texels (the wider of its two sides).</summary>
    public float TexelSize => MathF.Max(2f / Projection.M00, 2f / Projection.M11) / ShadowMap.Size;

    /// <summary>The size (x, y) of the camera's view the fit was made for.</summary>
    public Vec3 ViewSize { get; }

    /// <summary>World units from the near plane to the far plane of the light's box: a map depth of 1 is this far.</summary>
    public float DepthRange { get; }

    /// <summary>The view the camera shows now, near z = 0 (lower and upper corner).</summary>
    public static (Vec3 Low, Vec3 High) ViewBox(Camera camera)
    {
        float depth = -camera.Owner.Position.Z;
        Vec3 lo = new(float.MaxValue, float.MaxValue, float.MaxValue), hi = -lo;
        foreach (var (x, y) in Corners)
        {
            var p = camera.ViewportToWorldPoint(new Vec3(x, y, depth));
            lo = Min(lo, p);
            hi = Max(hi, p);
        }
        return (lo, hi);
    }

    /// <summary>
    /// A fit around the camera's view for light travelling along direction, grown by slack (a share of the
    /// view's size on each side) beyond the fixed margin.
    /// </summary>
    public static ShadowFit Around(Camera camera, Vec3 direction, float slack)
    {
        var dir = direction.LengthSquared > 1e-8f ? direction.Normalized : new Vec3(0.3f, -1f, 0.5f).Normalized;
        var (lo, hi) = ViewBox(camera);
        var size = new Vec3(hi.X - lo.X, hi.Y - lo.Y, 0);
        var grow = (hi - lo) * slack + new Vec3(Margin, Margin, 0);
        lo -= grow;
        hi += grow;
        Vec3 centre = (lo + hi) * 0.5f;
        var rotation = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vec3.Forward : Vec3.Up);
        var view = Mat4.TRS(centre - dir * 50f, rotation, Vec3.One).Inverse;
        Vec3 a = new(float.MaxValue, float.MaxValue, float.MaxValue), b = -a;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vec3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? NearZ : FarZ);
            var l = view.MultiplyPoint(corner);
            a = Min(a, l);
            b = Max(b, l);
        }
        float near = a.Z - 20f, far = b.Z + 1f;
        return new ShadowFit(view, Ortho(a.X, b.X, a.Y, b.Y, near, far), dir, new Vec3(lo.X, lo.Y, 0), new Vec3(hi.X, hi.Y, 0), size, far - near);
    }

    /// <summary>
    /// Whether maps drawn for this fit still serve a camera that shows the box lo..hi with light along
    /// direction: the light has not turned, the view lies inside the box, and it has not shrunk so far that a
    /// tighter box would give visibly sharper shadows.
    /// </summary>
    public bool Serves(Vec3 lo, Vec3 hi, Vec3 direction)
    {
        if (!Valid || direction.LengthSquared < 1e-8f) return false;
        if (Vec3.Dot(direction.Normalized, Direction) < 0.99999f) return false;
        if (lo.X < Low.X || lo.Y < Low.Y || hi.X > High.X || hi.Y > High.Y) return false;
        return hi.X - lo.X >= ViewSize.X * ShrinkLimit && hi.Y - lo.Y >= ViewSize.Y * ShrinkLimit;
    }

    private static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    private static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    // Depth from the near plane (-1) to the far plane (+1) along +z, as the camera's own projection has it.
    private static Mat4 Ortho(float l, float r, float bottom, float t, float n, float f) => new(
        2f / (r - l), 0, 0, -(r + l) / (r - l),
        0, 2f / (t - bottom), 0, -(t + bottom) / (t - bottom),
        0, 0, 2f / (f - n), -(f + n) / (f - n),
        0, 0, 0, 1);
}
