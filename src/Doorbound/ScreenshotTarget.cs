namespace Doorbound;

/// <summary>Checks where --screenshot will write before the run starts, so a bad target never costs the whole run.</summary>
public static class ScreenshotTarget
{
    /// <summary>
    /// Why path cannot take the screenshot (one line), or null when it can: it must name a .png file whose folder
    /// exists or can be made, and that can be written. The folder is made now; no file is left behind.
    /// </summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "--screenshot needs a file name, not an empty one";
        string shown = Engine.Logging.Printable.Clip(path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot {shown} is not a usable path: {e.Message}";
        }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot {shown} must name a .png file";
        if (Directory.Exists(full)) return $"--screenshot {shown} is a folder; name the .png file to write";
        string folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--screenshot {shown} cannot be written: {Engine.Logging.Printable.Line(e.Message)}";
        }
    }
}
