namespace Doorbound.Rendering;

/// <summary>How the sun's shadows are drawn.</summary>
public enum ShadowMode
{
    /// <summary>A depth map from the sun, unless OpenGL rasterises on the CPU, where contact shadows are drawn instead.</summary>
    Auto,
    /// <summary>A depth map from the sun, read by every lit pixel: shadows on anything a caster is near.</summary>
    Map,
    /// <summary>Soft patches on the tops below each caster, from geometry alone: nearly free on any OpenGL.</summary>
    Contact,
    /// <summary>No shadows.</summary>
    Off,
}

/// <summary>Reads the shadow setting and settles auto once the window's OpenGL is known.</summary>
public static class ShadowChoice
{
    /// <summary>Reads "auto", "map", "contact" or "off".</summary>
    public static bool TryParse(string? text, out ShadowMode mode)
    {
        switch (text)
        {
            case "auto": mode = ShadowMode.Auto; return true;
            case "map": mode = ShadowMode.Map; return true;
            case "contact": mode = ShadowMode.Contact; return true;
            case "off": mode = ShadowMode.Off; return true;
            default: mode = ShadowMode.Auto; return false;
        }
    }

    /// <summary>
    /// The technique to draw with: auto takes contact shadows on a software rasteriser (where a depth map from the
    /// sun cost 9.4 ms of a 10 ms frame) and the depth map elsewhere.
    /// </summary>
    public static ShadowMode Settle(ShadowMode mode, bool softwareRenderer) =>
        mode == ShadowMode.Auto ? (softwareRenderer ? ShadowMode.Contact : ShadowMode.Map) : mode;
}
