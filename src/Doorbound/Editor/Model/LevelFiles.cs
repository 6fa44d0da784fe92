using System.Text;
using Doorbound.Engine.Content;
using Doorbound.Engine.Storage;

namespace Doorbound.Editor.Model;

/// <summary>
/// A level file read and checked: its bytes exactly as read (what is checked is what gets built: the file is read
/// once), and its problems, none when it can be played.
/// </summary>
public sealed record LevelFile(string Path, string Label, byte[] Bytes, IReadOnlyList<LevelProblem> Problems)
{
    /// <summary>Whether the file can be opened and played.</summary>
    public bool Sound => Problems.Count == 0;

    /// <summary>The level's name: its file name without ".json".</summary>
    public string Name => LevelFiles.NameOf(Path);

    /// <summary>The text of the file.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>One line that says why the file cannot be used: its first problem, and how many more there are.</summary>
    public string? Refusal => Problems.Count == 0 ? null
        : Problems[0].Message + (Problems.Count > 1 ? $" (and {Problems.Count - 1} more problem{(Problems.Count > 2 ? "s" : "")})" : "");
}

/// <summary>
/// The player's own level files: where they are kept (the levels folder under the game's data folder), what a level
/// may be called, and reading one from anywhere (a file from someone else) through the same checks as the game's
/// own levels.
/// </summary>
public static class LevelFiles
{
    /// <summary>The solution file kept beside a proven level ("tower.json" has "tower.solution.json").</summary>
    public const string SolutionSuffix = ".solution.json";

    /// <summary>The longest name a level may have.</summary>
    public const int MaxName = 60;

    /// <summary>The levels folder: $DOORBOUND_HOME/levels, else $XDG_DATA_HOME/doorbound/levels, else ~/.local/share/doorbound/levels.</summary>
    public static string Folder => System.IO.Path.Combine(UserFolders.Data, "levels");

    /// <summary>The level files in a folder, by name: regular .json files that are not solutions, none reached through a link that leaves it.</summary>
    public static IReadOnlyList<string> In(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var root = System.IO.Path.GetFullPath(folder);
        var files = new List<string>();
        foreach (var full in Directory.EnumerateFiles(root, "*.json"))
        {
            if (full.EndsWith(SolutionSuffix, StringComparison.Ordinal) || System.IO.Path.GetFileName(full).StartsWith('.')) continue;
            var info = new FileInfo(full);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                var inside = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
                if (target is null || !System.IO.Path.GetFullPath(target.FullName).StartsWith(inside, StringComparison.Ordinal)) continue;
            }
            if (RegularFile.IsRegular(full)) files.Add(full);
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>A level's name from its file ("tower" for ".../tower.json").</summary>
    public static string NameOf(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        return name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;
    }

    /// <summary>The solution file beside a level file.</summary>
    public static string SolutionOf(string levelPath) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(levelPath))!, NameOf(levelPath) + SolutionSuffix);

    /// <summary>
    /// Why a name cannot be a level's, or null when it can: 1 to 60 letters, digits, spaces, '-' or '_', not starting
    /// with a space, so that it is a plain file name in the levels folder on every system and never a path.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0) return "A level needs a name";
        if (name.Length > MaxName) return $"A level's name has at most {MaxName} characters";
        if (name[0] == ' ' || name[^1] == ' ') return "A level's name does not start or end with a space";
        if (name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_')))
            return "A level's name holds only letters, digits, spaces, '-' and '_'";
        return null;
    }

    /// <summary>
    /// Reads and checks a level file. Nothing is read but the file itself (at most a content file's size, and only a
    /// regular file) and what it names inside content/; a file that cannot be read is one problem, never an exception.
    /// </summary>
    public static LevelFile Read(string path, ContentLibrary content)
    {
        string label = System.IO.Path.GetFileName(path);
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, RegularFile.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e is FileNotFoundException ? "the file does not exist" : $"the file cannot be read: {e.Message}";
            return new LevelFile(path, label, Array.Empty<byte>(), new[] { new LevelProblem($"{label}: {why}", null) });
        }
        return new LevelFile(path, label, bytes, LevelCheck.Check(content, label, bytes));
    }
}
