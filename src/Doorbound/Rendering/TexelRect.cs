using Doorbound.Engine.Maths;

namespace Doorbound.Rendering;

/// <summary>A rectangle of shadow map texels, from (X0, Y0) up to but not including (X1, Y1), clipped to the map.</summary>
public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>The empty rectangle.</summary>
    public static readonly TexelRect None = new(0, 0, 0, 0);

    /// <summary>Whether it holds no texel.</summary>
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    /// <summary>Width in texels.</summary>
    public int Width => Math.Max(0, X1 - X0);

    /// <summary>Height in texels.</summary>
    public int Height => Math.Max(0, Y1 - Y0);

    /// <summary>The smallest rectangle holding both.</summary>
    public TexelRect Union(TexelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>Whether the two share a texel.</summary>
    public bool Overlaps(TexelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>This rectangle grown by texels on every side, within the map.</summary>
    public TexelRect Grown(int texels) => IsEmpty ? this : Clip(X0 - texels, Y0 - texels, X1 + texels, Y1 + texels);

    /// <summary>Replaces rectangles that overlap by their union, until none overlap (the order of the rest is kept).</summary>
    public static void MergeOverlapping(List<TexelRect> rects)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < rects.Count && !merged; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    if (!rects[i].Overlaps(rects[j])) continue;
                    rects[i] = rects[i].Union(rects[j]);
                    rects.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    /// <summary>The texels a caster's mesh covers in the map seen through fit.</summary>
    public static TexelRect Of(ShadowCasters.Caster caster, in ShadowFit fit)
    {
        var (lo, hi) = ShadowReceivers.BoxOf(caster.Renderer.mesh, caster.Placement);
        var toClip = fit.ViewProjection;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = toClip.MultiplyPoint(new Vec3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z));
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        int size = ShadowMap.Size;
        return Clip((int)MathF.Floor((x0 * 0.5f + 0.5f) * size), (int)MathF.Floor((y0 * 0.5f + 0.5f) * size),
            (int)MathF.Ceiling((x1 * 0.5f + 0.5f) * size), (int)MathF.Ceiling((y1 * 0.5f + 0.5f) * size));
    }

    private static TexelRect Clip(int x0, int y0, int x1, int y1)
    {
        int size = ShadowMap.Size;
        var r = new TexelRect(Math.Clamp(x0, 0, size), Math.Clamp(y0, 0, size), Math.Clamp(x1, 0, size), Math.Clamp(y1, 0, size));
        return r.IsEmpty ? None : r;
    }
}
