using System.Text.Json;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Content;

/// <summary>Reads JSON values for content files, adding a problem (and returning null) when a value is not what it must be.</summary>
internal sealed class JsonReading
{
    /// <summary>How deep a content file may nest; deeper files are refused rather than risking the stack.</summary>
    public const int MaxDepth = 64;

    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    private readonly string _file;
    private readonly List<ContentError> _errors;

    public JsonReading(string file, List<ContentError> errors)
    {
        _file = file;
        _errors = errors;
    }

    public string File => _file;

    public void Error(string path, string message) => _errors.Add(new ContentError(_file, path, message));

    /// <summary>Adds a problem found in another file (an asset this file names).</summary>
    public void Error(ContentError error) => _errors.Add(error);

    /// <summary>Parses the bytes of a file; a malformed file gives one problem with its line and column.</summary>
    public static JsonDocument? Parse(byte[] bytes, string file, List<ContentError> errors)
    {
        JsonDocument doc;
        try
        {
            // Editors on some systems write a byte-order mark; it is not part of the JSON.
            bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
            doc = JsonDocument.Parse(bom ? bytes.AsMemory(3) : bytes, Options);
        }
        catch (JsonException e)
        {
            var message = JsonMessage.Short(e);
            var where = e.LineNumber is { } line ? $" (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            errors.Add(new ContentError(file, JsonPaths.Root, $"malformed JSON{where}: {message.TrimEnd('.')}"));
            return null;
        }
        catch (ArgumentException e)
        {
            errors.Add(new ContentError(file, JsonPaths.Root, $"malformed JSON: {e.Message}"));
            return null;
        }
        // The parser accepts text that cannot become a string (bad UTF-8, a lone surrogate escape); find it now
        // so that reading values later never throws.
        if (BadText(doc.RootElement, JsonPaths.Root) is { } bad)
        {
            doc.Dispose();
            errors.Add(new ContentError(file, bad, "malformed JSON: the text is not valid UTF-8 or holds a lone surrogate"));
            return null;
        }
        return doc;
    }

    private static string? BadText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); return null; }
                catch (InvalidOperationException) { return path; }
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (BadText(item, JsonPaths.Index(path, i++)) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path; }
                    if (BadText(p.Value, JsonPaths.Member(path, name)) is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Clip(e.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {Clip(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    private static string Clip(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>The members of an object, in order; a name written twice is a problem (the second is dropped).</summary>
    public List<JsonProperty> Members(JsonElement obj, string path)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) { Error(JsonPaths.Member(path, p.Name), $"'{p.Name}' is written twice"); continue; }
            list.Add(p);
        }
        return list;
    }

    public bool IsObject(JsonElement e, string path, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Error(path, $"expected {what} (a JSON object), found {Describe(e)}");
        return false;
    }

    public bool IsArray(JsonElement e, string path, string what)
    {
        if (e.ValueKind == JsonValueKind.Array) return true;
        Error(path, $"expected {what} (a JSON array), found {Describe(e)}");
        return false;
    }

    public string? String(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        Error(path, $"expected a string, found {Describe(e)}");
        return null;
    }

    public bool? Bool(JsonElement e, string path)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Error(path, $"expected true or false, found {Describe(e)}");
        return null;
    }

    public double? Double(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) { Error(path, $"expected a number, found {Describe(e)}"); return null; }
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d)) { Error(path, $"{Describe(e)} is too large"); return null; }
        return d;
    }

    public float? Float(JsonElement e, string path)
    {
        if (Double(e, path) is not { } d) return null;
        if (Math.Abs(d) > float.MaxValue) { Error(path, $"{Describe(e)} is out of range for a float"); return null; }
        return (float)d;
    }

    public long? Long(JsonElement e, string path, long min, long max)
    {
        if (e.ValueKind != JsonValueKind.Number) { Error(path, $"expected a whole number, found {Describe(e)}"); return null; }
        if (e.TryGetInt64(out var l) && l >= min && l <= max) return l;
        if (e.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) != d)
            Error(path, $"expected a whole number, found {Describe(e)}");
        else
            Error(path, $"{Describe(e)} is out of range ({min} to {max})");
        return null;
    }

    public int? Int(JsonElement e, string path, int min = int.MinValue, int max = int.MaxValue) =>
        Long(e, path, min, max) is { } l ? (int)l : null;

    /// <summary>A fixed-length array of floats, such as [x, y, z].</summary>
    public float[]? Floats(JsonElement e, string path, int minCount, int maxCount, string what)
    {
        string counts = minCount == maxCount ? $"{minCount}" : $"{minCount} or {maxCount}";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < minCount || e.GetArrayLength() > maxCount)
        {
            Error(path, $"expected {what}: an array of {counts} numbers, found {Describe(e)}" +
                (e.ValueKind == JsonValueKind.Array ? $" of {e.GetArrayLength()}" : ""));
            return null;
        }
        var result = new float[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (Float(item, JsonPaths.Index(path, i)) is { } f) result[i] = f;
            else ok = false;
            i++;
        }
        return ok ? result : null;
    }

    public Vec3? Vec3(JsonElement e, string path) => Floats(e, path, 3, 3, "[x, y, z]") is { } f ? new Vec3(f[0], f[1], f[2]) : null;

    public Vec2? Vec2(JsonElement e, string path) => Floats(e, path, 2, 2, "[x, y]") is { } f ? new Vec2(f[0], f[1]) : null;

    // A plain loop: the framework's generic searches are compiled at the first scene of a fresh process.
    private static bool AllHex(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>A colour: [r, g, b], [r, g, b, a] or "#RRGGBB" / "#RRGGBBAA".</summary>
    public Rgba? Color(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString() ?? "";
            if (s.Length is 7 or 9 && s[0] == '#' && AllHex(s.AsSpan(1)))
            {
                byte Hex(int at) => Convert.ToByte(s.Substring(at, 2), 16);
                return Rgba.FromBytes(Hex(1), Hex(3), Hex(5), s.Length == 9 ? Hex(7) : (byte)255);
            }
            Error(path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(e)}");
            return null;
        }
        return Floats(e, path, 3, 4, "a colour [r, g, b, a]") is { } f ? new Rgba(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : null;
    }

    /// <summary>The "format" member every content file starts with; only the current version is accepted.</summary>
    public void Format(JsonElement root, int version)
    {
        if (!root.TryGetProperty("format", out var f)) { Error(JsonPaths.Root, $"\"format\" is missing (this loader reads format {version})"); return; }
        if (Int(f, "format") is { } v && v != version)
            Error("format", $"format {v} is not readable here (this loader reads format {version})");
    }
}
