namespace Doorbound.Desktop;

/// <summary>The multisampling setting of the window: always, never, or auto (on unless OpenGL is a software rasteriser).</summary>
public enum MsaaMode
{
    /// <summary>4x multisampling unless the OpenGL will be a software rasteriser, where it alone halves the frame rate.</summary>
    Auto,
    /// <summary>Always 4x multisampling.</summary>
    On,
    /// <summary>No multisampling.</summary>
    Off,
}

/// <summary>
/// Decides whether the window asks for 4x multisampling. The request has to be made before the window (and its
/// OpenGL) exists, so auto judges from what is known then: a software rasteriser is asked for by the environment
/// (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER) or is all Mesa has when the machine offers no render device. Once the
/// window is open, the renderer's own name settles it: auto turns multisampling off on a software renderer.
/// </summary>
public static class MsaaChoice
{
    /// <summary>Reads "auto", "on" or "off".</summary>
    public static bool TryParse(string? text, out MsaaMode mode)
    {
        switch (text)
        {
            case "auto": mode = MsaaMode.Auto; return true;
            case "on": mode = MsaaMode.On; return true;
            case "off": mode = MsaaMode.Off; return true;
            default: mode = MsaaMode.Auto; return false;
        }
    }

    /// <summary>Whether to ask for multisampling when the window is made.</summary>
    public static bool AskBeforeWindow(MsaaMode mode, Func<string, string?> environment, Func<bool> hasRenderDevice) => mode switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => !SoftwareExpected(environment, hasRenderDevice),
    };

    /// <summary>Whether the OpenGL about to be made will be a software rasteriser, as far as can be told beforehand.</summary>
    public static bool SoftwareExpected(Func<string, string?> environment, Func<bool> hasRenderDevice)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
            return true;
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftwareRenderer(driver)) return true;
        return !hasRenderDevice();
    }

    /// <summary>True for the name of an OpenGL renderer that rasterises on the CPU.</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swr", "software rasterizer", "swiftshader" };

    /// <summary>Whether this machine offers a GPU render device (Linux: /dev/dri/renderD*); true where that cannot be told.</summary>
    public static bool HasRenderDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// With the window open: auto turns multisampling off when the renderer's name says software (a guess that was
    /// wrong before the window). Returns whether multisampling is in use.
    /// </summary>
    public static bool SettleAfterWindow(MsaaMode mode, bool asked)
    {
        if (!asked || mode != MsaaMode.Auto) return asked;
        if (GlInfo.SoftwareRendererInUse())
        {
            GlInfo.DisableMultisample();
            return false;
        }
        return true;
    }
}
