namespace Doorbound.Engine.Content;

/// <summary>Finds the content/ folder the game reads its scenes, prefabs and materials from.</summary>
public static class ContentRoot
{
    /// <summary>The environment variable that names the content folder, overriding the search.</summary>
    public const string EnvironmentVariable = "DOORBOUND_CONTENT";

    /// <summary>
    /// The content folder: DOORBOUND_CONTENT when set, else the first content/ holding build.json found walking up
    /// from the application's folder. Throws DirectoryNotFoundException when there is none.
    /// </summary>
    public static string Find() => Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);

    /// <summary>The same search from an explicit override and start folder (the testable core of Find()).</summary>
    public static string Find(string? overridePath, string startFolder)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var full = Path.GetFullPath(overridePath);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"{EnvironmentVariable} names '{full}', which is not a folder");
            return full;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(startFolder)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, ContentPaths.BuildFile))) return candidate;
        }
        throw new DirectoryNotFoundException(
            $"no content/{ContentPaths.BuildFile} found above '{startFolder}'; set {EnvironmentVariable} to the content folder");
    }
}
