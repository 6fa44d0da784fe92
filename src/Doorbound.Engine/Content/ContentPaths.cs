namespace Doorbound.Engine.Content;

/// <summary>
/// Turns paths written in content files into files under content/. A path is relative to content/, uses '/',
/// and may never leave the folder: no "..", no rooted paths, no symbolic links that point outside.
/// </summary>
public static class ContentPaths
{
    /// <summary>The build order file, relative to content/.</summary>
    public const string BuildFile = "build.json";

    /// <summary>
    /// The most characters a path in content may have: the game's own are under 60, and a system refuses whole paths
    /// past 4,096 bytes anyway. A longer one is refused before any work that grows with its length.
    /// </summary>
    public const int MaxLength = 1024;

    /// <summary>
    /// The full path of a file named in content, or null with the reason in error. The file need not exist;
    /// a path through a link that leaves content/ is refused.
    /// </summary>
    public static string? Resolve(string contentRoot, string relative, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(relative)) { error = "the path is empty"; return null; }
        string shown = Logging.Printable.Clip(relative);
        if (relative.Length > MaxLength)
        {
            error = $"'{shown}' is {relative.Length} characters long; a path in content holds at most {MaxLength}";
            return null;
        }
        if (relative.Contains('\\')) { error = $"'{shown}' uses '\\'; write paths with '/'"; return null; }
        if (relative.Contains('\0') || relative.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            error = $"'{shown}' holds characters a path cannot hold";
            return null;
        }
        if (relative.StartsWith('/') || Path.IsPathRooted(relative) || (relative.Length >= 2 && relative[1] == ':'))
        {
            error = $"'{shown}' is a rooted path; paths are relative to content/";
            return null;
        }
        var parts = relative.Split('/');
        foreach (var part in parts)
        {
            if (part == "..") { error = $"'{shown}' leaves content/ (\"..\" is not allowed)"; return null; }
            if (part is "" or ".") { error = $"'{shown}' has an empty or \".\" segment"; return null; }
        }
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!IsInside(root, full)) { error = $"'{shown}' leaves content/"; return null; }

        // A link anywhere along the way may point out of the folder even though the text stays inside. Below the
        // first part that does not exist there is nothing left to follow.
        var current = root;
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) break;
            if (info.LinkTarget is null) continue;
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { target = null; }
            if (target is null || !IsInside(root, Path.GetFullPath(target.FullName)))
            {
                error = $"'{shown}' goes through a link that leaves content/";
                return null;
            }
        }
        return full;
    }

    /// <summary>
    /// The full path of an existing regular file named in content, of at most limit bytes, for readers that hand the
    /// path on (raylib reads textures itself); null with the reason in error otherwise.
    /// </summary>
    public static string? ResolveFile(string contentRoot, string relative, long limit, out string error)
    {
        var full = Resolve(contentRoot, relative, out error);
        if (full is null) return null;
        if (!File.Exists(full)) { error = $"'{Logging.Printable.Clip(relative)}' does not exist under content/"; return null; }
        if (!Storage.RegularFile.IsRegular(full)) { error = $"'{Logging.Printable.Clip(relative)}' is not a regular file"; return null; }
        long length = new FileInfo(full).Length;
        if (length > limit) { error = $"'{Logging.Printable.Clip(relative)}' is larger than {limit >> 20} MiB"; return null; }
        return full;
    }

    /// <summary>The path of a file under content/, relative to it, with '/' separators.</summary>
    public static string Relative(string contentRoot, string fullPath) =>
        Path.GetRelativePath(Path.GetFullPath(contentRoot), fullPath).Replace('\\', '/');

    private static bool IsInside(string root, string full)
    {
        var withSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(withSep, StringComparison.Ordinal);
    }
}
