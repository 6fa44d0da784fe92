using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Doorbound.Engine.Maths;

namespace Doorbound.Editor.Model;

/// <summary>
/// JSON values as the level files write them, in one canonical compact form: "{ "k": v }", "[a, b]", "[ { ... } ]", numbers as the
/// shortest text that reads back to the same value. A value read from a file and written again is the same text,
/// so a level saved, opened and saved again is the same file.
/// </summary>
public static class JsonText
{
    /// <summary>How the level files' JSON is read: comments and trailing commas allowed, as in content/.</summary>
    public static readonly JsonDocumentOptions Reading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    // Names and paths stay readable ("Wall 2", not "Wall\u00202"); the file is JSON, never HTML.
    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A string as a JSON literal.</summary>
    public static string Quote(string s) => JsonSerializer.Serialize(s, Strings);

    /// <summary>A number as the shortest text that reads back to it (0 for -0).</summary>
    public static string Number(float v) => v == 0 ? "0" : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number read from a file as the shortest text that reads back to it (0 for -0).</summary>
    public static string Number(double v) => v == 0 ? "0" : v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>A vector as "[x, y, z]".</summary>
    public static string Vector(Vec3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    /// <summary>A value read from a file, written in the canonical form.</summary>
    public static string Of(JsonElement e)
    {
        var b = new StringBuilder();
        Write(b, e);
        return b.ToString();
    }

    private static void Write(StringBuilder b, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
            {
                bool any = false;
                b.Append('{');
                foreach (var m in e.EnumerateObject())
                {
                    b.Append(any ? ", " : " ").Append(Quote(m.Name)).Append(": ");
                    Write(b, m.Value);
                    any = true;
                }
                b.Append(any ? " }" : "}");
                break;
            }
            case JsonValueKind.Array:
            {
                // A list of objects reads as content/ writes it, "[ { ... }, { ... } ]"; a list of numbers stays tight.
                bool objects = e.EnumerateArray().Any(i => i.ValueKind == JsonValueKind.Object);
                b.Append(objects ? "[ " : "[");
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (i++ > 0) b.Append(", ");
                    Write(b, item);
                }
                b.Append(objects ? " ]" : "]");
                break;
            }
            case JsonValueKind.String: b.Append(Quote(e.GetString()!)); break;
            case JsonValueKind.Number:
            {
                // Whole numbers stay as written (an int setting is never rounded through a float); others become the
                // shortest text of the same double ("1.50" and "1.5" are one value).
                string raw = e.GetRawText();
                b.Append(raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 || !e.TryGetDouble(out double d) || !double.IsFinite(d)
                    ? raw : Number(d));
                break;
            }
            default: b.Append(e.GetRawText()); break;
        }
    }

    /// <summary>A vector read from "[x, y, z]", or null when the text is not one.</summary>
    public static Vec3? ReadVector(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) return null;
        var f = new float[3];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out f[i]) || !float.IsFinite(f[i])) return null;
            i++;
        }
        return new Vec3(f[0], f[1], f[2]);
    }

    /// <summary>Parses one JSON value written in the canonical form (or any valid JSON).</summary>
    public static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, Reading);
        return doc.RootElement.Clone();
    }
}
