namespace Doorbound.Desktop;

/// <summary>Tells, before any native call, whether a window can be opened at all.</summary>
public static class DisplayCheck
{
    /// <summary>The line to print when there is no display, or null when one is there.</summary>
    public static string? Problem(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "doorbound: no display to open a window on (DISPLAY is not set); run under xvfb-run, set DISPLAY, or use --headless";
    }
}
