using System.Text;

namespace Doorbound.Editor.Model;

/// <summary>
/// Writes a level as a scene file in the style of content/scenes: a comment on top, then one object a line (a long one
/// goes on over a second and third line), each prefab instance with only what it changes. The same level always
/// gives the same text, and reading that text back gives a level that writes it again.
/// </summary>
public static class LevelWriter
{
    private const int Width = 118;
    private const string Indent = "    ", Continued = "      ";

    /// <summary>The scene file's text; header is written as comment lines above it (none when empty).</summary>
    public static string Write(Level level, string header = "")
    {
        var b = new StringBuilder();
        foreach (var line in header.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            b.Append("// ").Append(line.TrimEnd()).Append('\n');
        b.Append("{\n  \"format\": 1,\n  \"objects\": [\n");
        foreach (var p in level.Pieces) b.Append(Object(p)).Append(",\n");
        b.Append("  ],\n}\n");
        return b.ToString();
    }

    /// <summary>The line (or lines) of one object, without the comma after it.</summary>
    public static string Object(Piece p)
    {
        if (p.Raw is not null) return Indent + p.Raw;
        var parts = new List<string> { $"\"prefab\": {JsonText.Quote(p.Prefab!)}", $"\"name\": {JsonText.Quote(p.Name)}" };
        if (p.Layer is { } layer) parts.Add($"\"layer\": {layer}");
        var transform = new List<string>();
        if (p.Position is { } pos) transform.Add($"\"position\": {JsonText.Vector(pos)}");
        if (p.Rotation is { } rot) transform.Add($"\"rotation\": {JsonText.Vector(rot)}");
        if (p.Scale is { } scale) transform.Add($"\"scale\": {JsonText.Vector(scale)}");
        if (transform.Count > 0) parts.Add($"\"transform\": {{ {string.Join(", ", transform)} }}");
        var head = "{ " + string.Join(", ", parts);
        var more = new List<string>();
        if (!p.Components.IsEmpty) more.Add($"\"components\": {Components(p.Components)}");
        if (p.Rest is { } rest) more.Add(Inline(rest));
        if (!p.Overrides.IsEmpty) more.Add($"\"overrides\": [ {string.Join(", ", p.Overrides.Select(Override))} ]");
        var b = new StringBuilder(Indent).Append(head);
        int lineStart = 0;
        foreach (var m in more)
        {
            if (b.Length - lineStart + m.Length + 2 > Width)
            {
                b.Append(",\n");
                lineStart = b.Length;
                b.Append(Continued).Append(m);
            }
            else b.Append(", ").Append(m);
        }
        return b.Append(" }").ToString();
    }

    private static string Override(TargetChange o)
    {
        var parts = new List<string> { $"\"target\": {JsonText.Quote(o.Target)}" };
        if (!o.Components.IsEmpty) parts.Add($"\"components\": {Components(o.Components)}");
        if (o.Rest is { } rest) parts.Add(Inline(rest));
        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string Components(IEnumerable<ComponentChange> components) =>
        "[ " + string.Join(", ", components.Select(c =>
            "{ " + string.Join(", ", c.Fields.Select(f => $"{JsonText.Quote(f.Field)}: {f.Json}").Prepend($"\"type\": {JsonText.Quote(c.Type)}")) + " }")) + " ]";

    // The members of "{ ... }" written as part of the object around them.
    private static string Inline(string objectText) => objectText[2..^2];
}
