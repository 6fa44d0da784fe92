using System.Text.Json;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Reads the preferences file format, {"int": {...}, "float": {...}}, strictly: anything the game could not have
/// written (a key twice, a value of the wrong type, a value out of its declared range) makes the whole file damaged.
/// </summary>
internal static class PreferencesFile
{
    /// <summary>The values of the file's text; throws FormatException saying what is wrong.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, float> Floats) Parse(string json, PreferenceRules rules)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException(Printable.Line($"not valid JSON: {e.Message}")); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var floats = new Dictionary<string, float>(StringComparer.Ordinal);
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name)) throw new FormatException($"\"{Printable.Clip(section.Name)}\" is written twice");
                if (section.Name is not ("int" or "float")) continue; // not ours to judge; kept as it never was read
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section.Name}\" is not an object");
                foreach (var entry in section.Value.EnumerateObject())
                {
                    string key = entry.Name;
                    string where = $"{section.Name}.{Printable.Clip(key)}";
                    if (ints.ContainsKey(key) && section.Name == "int" || floats.ContainsKey(key) && section.Name == "float")
                        throw new FormatException($"{where} is written twice");
                    if (section.Name == "int")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int v))
                            throw new FormatException($"{where} is not a 32-bit whole number");
                        if (rules.ProblemWithInt(key, v) is { } problem) throw new FormatException(problem);
                        ints[key] = v;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetDouble(out double d)
                            || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                            throw new FormatException($"{where} is not a finite float");
                        if (rules.ProblemWithFloat(key, (float)d) is { } problem) throw new FormatException(problem);
                        floats[key] = (float)d;
                    }
                }
            }
            return (ints, floats);
        }
    }
}
