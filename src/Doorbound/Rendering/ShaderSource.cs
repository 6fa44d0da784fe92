using System.Text.RegularExpressions;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Rendering;

/// <summary>
/// Reads shader sources from content/shaders/ through the same path check as every other content file, and expands
/// their #include "file" lines: an include is a file of that folder, never an absolute path, "../" or a link out.
/// </summary>
public static partial class ShaderSource
{
    // Spaces and tabs only around the line: \s would take in the blank lines before it and shift every line number.
    [GeneratedRegex("^[ \\t]*#include[ \\t]+\"([^\"]+)\"[ \\t]*\\r?$", RegexOptions.Multiline)]
    private static partial Regex Include();

    /// <summary>True when the file (such as "lit.fs") is a regular file in the shader folder, reached without leaving content/.</summary>
    public static bool Exists(string shaderFolder, string file) =>
        Resolve(shaderFolder, file, out _) is { } full && RegularFile.IsRegular(full);

    /// <summary>The text of a file in the shader folder with its includes expanded, or null (reported) when it cannot be read.</summary>
    public static string? Read(string shaderFolder, string file, Action<string> report)
    {
        var text = ReadOne(shaderFolder, file, report);
        return text is null ? null : Expand(shaderFolder, text, report, file);
    }

    /// <summary>
    /// source with each #include line replaced by that file's text, or by a comment when it is refused or missing; a
    /// report names the including file (when given) and the line.
    /// </summary>
    public static string Expand(string shaderFolder, string source, Action<string> report, string? from = null) => Include().Replace(source, m =>
    {
        string name = m.Groups[1].Value;
        string where = from is null ? "" : $"shaders/{from}: line {LineOf(source, m.Index)}: ";
        return ReadOne(shaderFolder, name, problem => report(where + problem)) ?? $"// missing {Printable.Clip(name)}";
    });

    /// <summary>Every #include of source that names no readable file of the shader folder: its line and what is wrong, for check-content.</summary>
    public static IEnumerable<(int Line, string Problem)> IncludeProblems(string shaderFolder, string source)
    {
        foreach (Match m in Include().Matches(source))
        {
            string? problem = null;
            _ = ReadOne(shaderFolder, m.Groups[1].Value, p => problem = p);
            if (problem is not null) yield return (LineOf(source, m.Index), problem);
        }
    }

    private static int LineOf(string source, int index) => 1 + source.AsSpan(0, index).Count('\n');

    private static string? ReadOne(string shaderFolder, string file, Action<string> report)
    {
        var full = Resolve(shaderFolder, file, out var refused);
        if (full is null)
        {
            report(Printable.Line($"shader file '{file}' refused: {refused}"));
            return null;
        }
        if (!File.Exists(full) && !Directory.Exists(full))
        {
            report(Printable.Line($"shader file '{file}' does not exist in {shaderFolder}"));
            return null;
        }
        try { return RegularFile.ReadAllText(full, RegularFile.ContentLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report(Printable.Line($"shader file '{file}' cannot be read: {e.Message}"));
            return null;
        }
    }

    private static string? Resolve(string shaderFolder, string file, out string refused)
    {
        string folder = Path.GetFullPath(shaderFolder).TrimEnd(Path.DirectorySeparatorChar);
        string root = Path.GetDirectoryName(folder) ?? folder;
        // The name's own form first (rooted, "..", odd characters), then the whole way from content/ for links.
        if (ContentPaths.Resolve(folder, file, out refused) is null) return null;
        return ContentPaths.Resolve(root, Path.GetFileName(folder) + "/" + file, out refused);
    }
}
