using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// Draws contact shadow patches into the open 3D pass: each one a black, see-through panel in nine parts (a solid
/// middle, fading edges and corners) from a small fade texture made here, cut at the edges of the top it lies on.
/// Drawn after the scene's meshes, without writing depth, so what stands on a patch hides it.
/// </summary>
public sealed class ContactShadowDrawer : IDisposable
{
    private const int TextureSize = 32;

    private readonly Texture2D _fade;
    private readonly float[] _xs = new float[4], _zs = new float[4], _us = new float[4], _vs = new float[4];
    private bool _disposed;

    /// <summary>Makes the fade texture; needs an open window.</summary>
    public ContactShadowDrawer()
    {
        var image = Raylib.GenImageColor(TextureSize, TextureSize, new Color(255, 255, 255, 0));
        for (int y = 0; y < TextureSize; y++)
            for (int x = 0; x < TextureSize; x++)
            {
                float a = Ramp(x) * Ramp(y);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(255, 255, 255, (int)MathF.Round(a * 255)));
            }
        _fade = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_fade, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_fade, TextureWrap.Clamp);
    }

    // 0 at the texture's edge to 1 at its middle, smoothly: the fade across one edge of a patch.
    private static float Ramp(int i)
    {
        float t = Math.Clamp(Math.Min(i + 0.5f, TextureSize - i - 0.5f) / (TextureSize * 0.5f - 1f), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Draws the patches; the 3D pass is open and its matrices are the camera's.</summary>
    public void Draw(IReadOnlyList<ContactPatch> patches)
    {
        if (patches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_fade.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < patches.Count; i++) Put(patches[i]);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Put(in ContactPatch p)
    {
        if (p.Darkness <= 0) return;
        byte alpha = (byte)Math.Clamp((int)MathF.Round(p.Darkness * 255), 0, 255);
        // The nine parts' edges along x and z (outer fade, solid middle, outer fade), cut to the top; the texture
        // coordinate at a cut edge is where the uncut panel had it, so a cut fade stays where it was.
        Lines(p.X0, p.X1, p.Soft, p.Top.X0, p.Top.X1, _xs, _us);
        Lines(p.Z0, p.Z1, p.Soft, p.Top.Z0, p.Top.Z1, _zs, _vs);
        for (int i = 0; i < 3; i++)
        {
            if (_xs[i + 1] <= _xs[i]) continue;
            for (int j = 0; j < 3; j++)
            {
                if (_zs[j + 1] <= _zs[j]) continue;
                Rlgl.Color4ub(0, 0, 0, alpha);
                Corner(i, j, p.Y);
                Corner(i + 1, j, p.Y);
                Corner(i + 1, j + 1, p.Y);
                Corner(i, j + 1, p.Y);
            }
        }
    }

    private void Corner(int i, int j, float y)
    {
        Rlgl.TexCoord2f(_us[i], _vs[j]);
        Rlgl.Vertex3f(_xs[i], y, _zs[j]);
    }

    // Edges lo - soft, lo, hi, hi + soft, each cut to [min, max], and the texture coordinate there (0 at the outer
    // edges, 0.5 all through the middle).
    private static void Lines(float lo, float hi, float soft, float min, float max, float[] at, float[] uv)
    {
        float outerLo = lo - soft, outerHi = hi + soft;
        at[0] = Math.Clamp(outerLo, min, max);
        at[1] = Math.Clamp(lo, min, max);
        at[2] = Math.Clamp(hi, min, max);
        at[3] = Math.Clamp(outerHi, min, max);
        for (int k = 0; k < 4; k++)
        {
            float x = at[k];
            uv[k] = x <= lo ? 0.5f * (x - outerLo) / soft : x >= hi ? 0.5f + 0.5f * (x - hi) / soft : 0.5f;
        }
    }

    /// <summary>Frees the fade texture.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadTexture(_fade);
    }
}
