using System.Text.RegularExpressions;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Rendering;

/// <summary>
/// Reads shader sources from content/shaders/ through the same path check as every other content file, and expands
/// their #include "file" lines: an include is a file of that folder, never an absolute path, "../" or a link out.
/// An included file may include others; each file goes into a program once, however many of its parts ask for it
/// (GLSL refuses a function defined twice), so a shared routine can live in one file that several others include.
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
    /// source with each #include line replaced by that file's text (its own includes expanded), by a comment when it
    /// is refused or missing, or by a comment when the program has it already; a report names the including file
    /// (when given) and the line.
    /// </summary>
    public static string Expand(string shaderFolder, string source, Action<string> report, string? from = null)
    {
        var included = new HashSet<string>(StringComparer.Ordinal);
        if (from is not null && Resolve(shaderFolder, from, out _) is { } self) included.Add(self);
        return ExpandIn(shaderFolder, source, report, from, included);
    }

    private static string ExpandIn(string shaderFolder, string source, Action<string> report, string? from, HashSet<string> included) =>
        Include().Replace(source, m =>
        {
            string name = m.Groups[1].Value;
            string where = from is null ? "" : $"shaders/{from}: line {LineOf(source, m.Index)}: ";
            // A file already in the program (or one that includes itself, or its includer) is left out: one line
            // stays in its place, so the line numbers of the rest do not move.
            if (Resolve(shaderFolder, name, out _) is { } full && !included.Add(full)) return $"// {Printable.Clip(name)} is in already";
            var text = ReadOne(shaderFolder, name, problem => report(where + problem));
            return text is null ? $"// missing {Printable.Clip(name)}" : ExpandIn(shaderFolder, text, report, name, included);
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
