namespace Doorbound.Rendering;

/// <summary>How the sun's shadows are drawn, from none to the sharpest: the steps of the shadow quality setting.</summary>
public enum ShadowMode
{
    /// <summary>Contact shadows where OpenGL rasterises on the CPU, the high depth map elsewhere.</summary>
    Auto,
    /// <summary>No shadows.</summary>
    Off,
    /// <summary>Soft patches on the tops below each caster, from geometry alone: nearly free on any OpenGL.</summary>
    Contact,
    /// <summary>A 1024-texel depth map from the sun: shadows on anything a caster is near, softer edged, a quarter of the map's fill.</summary>
    MapLow,
    /// <summary>A 2048-texel depth map from the sun: the sharpest shadows.</summary>
    Map,
}

/// <summary>Reads and names the shadow steps, and settles auto once the window's OpenGL is known.</summary>
public static class ShadowChoice
{
    /// <summary>The steps in the order the settings screen goes through them.</summary>
    public static readonly ShadowMode[] Steps = [ShadowMode.Auto, ShadowMode.Off, ShadowMode.Contact, ShadowMode.MapLow, ShadowMode.Map];

    /// <summary>Reads "auto", "off", "contact", "map-low" or "map" (the command line's words).</summary>
    public static bool TryParse(string? text, out ShadowMode mode)
    {
        foreach (var step in Steps)
            if (text == Word(step))
            {
                mode = step;
                return true;
            }
        mode = ShadowMode.Auto;
        return false;
    }

    /// <summary>The command line's word for a step.</summary>
    public static string Word(ShadowMode mode) => mode switch
    {
        ShadowMode.Off => "off",
        ShadowMode.Contact => "contact",
        ShadowMode.MapLow => "map-low",
        ShadowMode.Map => "map",
        _ => "auto",
    };

    /// <summary>What the settings screen calls a step.</summary>
    public static string Label(ShadowMode mode) => mode switch
    {
        ShadowMode.Off => "off",
        ShadowMode.Contact => "contact",
        ShadowMode.MapLow => "sun, low",
        ShadowMode.Map => "sun, high",
        _ => "auto",
    };

    /// <summary>The step after this one on the settings screen (the last goes back to auto).</summary>
    public static ShadowMode Next(ShadowMode mode) => Steps[(Array.IndexOf(Steps, mode) + 1) % Steps.Length];

    /// <summary>The depth map's width and height in texels for a step that draws one; 0 for the others.</summary>
    public static int MapSize(ShadowMode mode) => mode switch { ShadowMode.Map => 2048, ShadowMode.MapLow => 1024, _ => 0 };

    /// <summary>
    /// The technique to draw with: auto takes contact shadows on a software rasteriser (where a depth map from the
    /// sun cost 9.4 ms of a 10 ms frame) and the high depth map elsewhere.
    /// </summary>
    public static ShadowMode Settle(ShadowMode mode, bool softwareRenderer) =>
        mode == ShadowMode.Auto ? (softwareRenderer ? ShadowMode.Contact : ShadowMode.Map) : mode;
}
