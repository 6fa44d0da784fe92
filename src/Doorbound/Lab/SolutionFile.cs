using System.Globalization;
using System.Text;
using Doorbound.Engine.Input;
using Doorbound.Engine.Storage;

namespace Doorbound.Lab;

/// <summary>Writes a line of play as a solution file by name, the format --input plays and the level tests keep.</summary>
public static class SolutionFile
{
    /// <summary>The file's text: comment lines first (each prefixed with //), then the scene and the steps.</summary>
    public static string Text(string scene, IReadOnlyList<SolutionStep> steps, IEnumerable<string> comments)
    {
        var s = new StringBuilder();
        foreach (var c in comments) s.Append("// ").Append(c.ReplaceLineEndings(" ")).Append('\n');
        s.Append("{\n  \"format\": 1,\n  \"scene\": ").Append(Quote(scene)).Append(",\n  \"steps\": [\n");
        foreach (var step in steps) s.Append("    ").Append(Json(step)).Append(",\n");
        s.Append("  ],\n}\n");
        return s.ToString();
    }

    /// <summary>Writes the file (the folder made if need be) so that a crash never leaves half of it.</summary>
    public static void Write(string path, string scene, IReadOnlyList<SolutionStep> steps, IEnumerable<string> comments)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        AtomicFile.Write(path, Text(scene, steps, comments));
    }

    /// <summary>One step as the file writes it.</summary>
    public static string Json(SolutionStep step) => step switch
    {
        WaitStep w => $"{{ \"wait\": {Num(w.Seconds)} }}",
        PressStep p => $"{{ \"{(p.Tap ? "tap" : "press")}\": {(p.Path is { } path ? Quote(path) : $"[{Num(p.Point.X)}, {Num(p.Point.Y)}, {Num(p.Point.Z)}]")} }}",
        DragStep d => $"{{ \"drag\": {{ {string.Join(", ", Axes(d))} }}, \"over\": {Num(d.Seconds)} }}",
        ReleaseStep => "{ \"release\": true }",
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    private static IEnumerable<string> Axes(DragStep d)
    {
        if (d.X is { } x) yield return $"\"x\": {Num(x)}";
        if (d.Y is { } y) yield return $"\"y\": {Num(y)}";
        if (d.Z is { } z) yield return $"\"z\": {Num(z)}";
    }

    // Every number the lab plays is already rounded to what is written here, so the file plays the same run.
    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    private static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);
}
