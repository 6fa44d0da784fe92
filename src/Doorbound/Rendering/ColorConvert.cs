using Doorbound.Engine.Maths;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>Our colours as raylib's bytes.</summary>
public static class ColorConvert
{
    /// <summary>0..1 components to 0..255, clamped.</summary>
    public static Color ToRaylib(Rgba c) => new(
        (byte)(Scalar.Clamp01(c.R) * 255f + 0.5f), (byte)(Scalar.Clamp01(c.G) * 255f + 0.5f),
        (byte)(Scalar.Clamp01(c.B) * 255f + 0.5f), (byte)(Scalar.Clamp01(c.A) * 255f + 0.5f));
}
