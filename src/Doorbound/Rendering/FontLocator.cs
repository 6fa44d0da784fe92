using System.Diagnostics;

namespace Doorbound.Rendering;

/// <summary>Finds a sans-serif TrueType font on the system through fontconfig.</summary>
public static class FontLocator
{
    /// <summary>The font file fc-match names for "sans", or null when fontconfig is missing or names nothing usable.</summary>
    public static string? FindSans()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            string ext = Path.GetExtension(path).ToLowerInvariant();
            return File.Exists(path) && ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
