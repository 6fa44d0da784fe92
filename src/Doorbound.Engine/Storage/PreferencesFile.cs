using System.Text.Json;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Reads the preferences file format, {"int": {...}, "float": {...}}, strictly. A file whose shape the game could not
/// have written (not JSON, a section written twice or not an object) is damaged as a whole; a single value the game
/// could not have written (a key twice, the wrong type, out of its declared range) costs only that key.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>What a file holds: the values it may keep, and each value it may not keep ("int.Level") with the reason.</summary>
    public sealed record Contents(Dictionary<string, int> Ints, Dictionary<string, float> Floats, List<(string Place, string Problem)> Dropped);

    /// <summary>The values of the file's text; throws FormatException saying what is wrong when the file as a whole is damaged.</summary>
    public static Contents Parse(string json, PreferenceRules rules)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException(Printable.Line($"not valid JSON: {e.Message}")); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var contents = new Contents(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new());
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name)) throw new FormatException($"\"{Printable.Clip(section.Name)}\" is written twice");
                if (section.Name is not ("int" or "float")) continue; // not ours to judge; kept as it never was read
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
                ReadSection(section, rules, contents);
            }
            return contents;
        }
    }

    private static void ReadSection(JsonProperty section, PreferenceRules rules, Contents into)
    {
        bool ints = section.Name == "int";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in section.Value.EnumerateObject())
        {
            string key = entry.Name;
            string where = $"{section.Name}.{Printable.Clip(key)}";
            if (!seen.Add(key))
            {
                // Which of the two the game meant cannot be told: neither is kept.
                if (twice.Add(key)) Drop(into, ints, key, where, $"{where} is written twice");
                continue;
            }
            string? problem = ints ? ReadInt(entry.Value, key, where, rules, into) : ReadFloat(entry.Value, key, where, rules, into);
            if (problem is not null) Drop(into, ints, key, where, problem);
        }
    }

    private static string? ReadInt(JsonElement value, string key, string where, PreferenceRules rules, Contents into)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int v)) return $"{where} is not a 32-bit whole number";
        if (rules.ProblemWithInt(key, v) is { } problem) return problem;
        into.Ints[key] = v;
        return null;
    }

    private static string? ReadFloat(JsonElement value, string key, string where, PreferenceRules rules, Contents into)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            return $"{where} is not a finite float";
        if (rules.ProblemWithFloat(key, (float)d) is { } problem) return problem;
        into.Floats[key] = (float)d;
        return null;
    }

    private static void Drop(Contents into, bool ints, string key, string where, string problem)
    {
        if (ints) into.Ints.Remove(key);
        else into.Floats.Remove(key);
        into.Dropped.Add((where, problem));
    }
}
