using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// The sun's depth map: a depth-only pass from the light over the box of the world that the camera shows,
/// and the matrix that takes a world point into that map, for the lit shaders to look their shadows up.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Width and height of the depth texture in texels.</summary>
    public int Size { get; }

    /// <summary>The texture unit the map is bound to while the scene is drawn.</summary>
    public const int TextureSlot = 10;

    // The depth of the play space around z = 0 that casts and takes shadows (the back wall sits at 2.5).
    private const float NearZ = -4f, FarZ = 4f, Margin = 1.5f;

    private RenderTexture2D _target;
    private bool _disposed;

    /// <summary>Makes a depth texture of size by size texels and its framebuffer; needs an open window.</summary>
    public ShadowMap(int size = 2048)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>Whether the framebuffer could be made; without it the scene is drawn without shadows.</summary>
    public bool Ready { get; }

    /// <summary>The depth texture's OpenGL name.</summary>
    public uint DepthTexture => _target.Depth.Id;

    /// <summary>The light's view (world to light space, left-handed like the world).</summary>
    public Mat4 View { get; private set; } = Mat4.Identity;

    /// <summary>The light's orthographic projection (light space to clip space).</summary>
    public Mat4 Projection { get; private set; } = Mat4.Identity;

    /// <summary>World units from the near to the far plane of the light's box (what a map depth of 1 stands for).</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>World to the light's clip space: what the shaders' lightVP holds.</summary>
    public Mat4 ViewProjection => Projection * View;

    /// <summary>Aims the light along direction and fits its box around what the camera shows near z = 0.</summary>
    public void Fit(Camera camera, Vec3 direction)
    {
        var dir = direction.LengthSquared > 1e-8f ? direction.Normalized : new Vec3(0.3f, -1f, 0.5f).Normalized;
        float depth = -camera.Owner.Position.Z;
        Vec3 lo = new(float.MaxValue, float.MaxValue, float.MaxValue), hi = -lo;
        foreach (var (x, y) in Corners)
        {
            var p = camera.ViewportToWorldPoint(new Vec3(x, y, depth));
            lo = Min(lo, p);
            hi = Max(hi, p);
        }
        Vec3 centre = (lo + hi) * 0.5f;
        var rotation = Quat.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vec3.Forward : Vec3.Up);
        View = Mat4.TRS(centre - dir * 50f, rotation, Vec3.One).Inverse;
        Vec3 a = new(float.MaxValue, float.MaxValue, float.MaxValue), b = -a;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vec3((i & 1) == 0 ? lo.X - Margin : hi.X + Margin, (i & 2) == 0 ? lo.Y - Margin : hi.Y + Margin,
                (i & 4) == 0 ? NearZ : FarZ);
            var l = View.MultiplyPoint(corner);
            a = Min(a, l);
            b = Max(b, l);
        }
        Projection = Ortho(a.X, b.X, a.Y, b.Y, a.Z - 20f, b.Z + 1f);
        DepthRange = b.Z + 1f - (a.Z - 20f);
    }

    private static Vec3 Min(Vec3 a, Vec3 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Min(a.Z, b.Z));

    private static Vec3 Max(Vec3 a, Vec3 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Max(a.Z, b.Z));

    private static readonly (float, float)[] Corners = { (0, 0), (1, 0), (0, 1), (1, 1) };

    /// <summary>Texel size in map coordinates, for soft edges.</summary>
    public float Texel => 1f / Size;

    /// <summary>Starts the depth pass: the map is cleared and the light's matrices are set.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(Projection * GlMatrices.MirrorZ));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(GlMatrices.MirrorZ * View));
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends the depth pass and goes back to the screen.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    // Depth from the near plane (-1) to the far plane (+1) along +z, as the camera's own projection has it.
    private static Mat4 Ortho(float l, float r, float bottom, float t, float n, float f) => new(
        2f / (r - l), 0, 0, -(r + l) / (r - l),
        0, 2f / (t - bottom), 0, -(t + bottom) / (t - bottom),
        0, 0, 2f / (f - n), -(f + n) / (f - n),
        0, 0, 0, 1);

    /// <summary>Frees the texture and the framebuffer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
