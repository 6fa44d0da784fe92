using System.Globalization;

namespace Doorbound.Engine.Maths;

/// <summary>A colour as four floats, red, green, blue and alpha, each normally in [0, 1].</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(1, 0, 0, 1);
    public static readonly Rgba Green = new(0, 1, 0, 1);
    public static readonly Rgba Blue = new(0, 0, 1, 1);
    public static readonly Rgba Yellow = new(1, 0.92f, 0.016f, 1);

    /// <summary>Interpolates each channel with the fraction clamped to [0, 1].</summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Scalar.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Builds a colour from 8-bit channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
