using System.Runtime.InteropServices;

namespace Doorbound.Desktop;

/// <summary>The OpenGL calls raylib does not offer: the renderer's name, and turning multisampling off. The window's context is current on this thread.</summary>
public static class GlInfo
{
    private const uint RendererName = 0x1F01, Multisample = 0x809D;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glDisable")]
    private static extern void Disable(uint cap);

    /// <summary>The OpenGL renderer's name (glGetString(GL_RENDERER)), or null where it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Marshal.PtrToStringAnsi(GetString(RendererName)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Whether the window's OpenGL is a software rasteriser, by its renderer's name.</summary>
    public static bool SoftwareRendererInUse() => Renderer() is { } name && MsaaChoice.IsSoftwareRenderer(name);

    /// <summary>Turns multisampling off for the window's context.</summary>
    public static void DisableMultisample()
    {
        try { Disable(Multisample); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
