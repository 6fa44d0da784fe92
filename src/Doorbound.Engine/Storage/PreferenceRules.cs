namespace Doorbound.Engine.Storage;

/// <summary>
/// The keys a game saves and the values it writes under each. A loaded file that holds a declared key with another
/// type or another value was not written by the game: it is damaged and set aside. Keys nobody declared are kept.
/// </summary>
public sealed class PreferenceRules
{
    private readonly Dictionary<string, (int Min, int Max)> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _floats = new(StringComparer.Ordinal);

    /// <summary>No declared keys: every well-formed value loads.</summary>
    public static PreferenceRules None { get; } = new();

    /// <summary>Declares an integer key whose saved values run from min to max.</summary>
    public PreferenceRules Int(string key, int min, int max)
    {
        _ints[key] = (min, max);
        return this;
    }

    /// <summary>Declares a float key that is only ever saved as one of the given values.</summary>
    public PreferenceRules Float(string key, params float[] values)
    {
        _floats[key] = values;
        return this;
    }

    /// <summary>Why an integer saved under key cannot have come from the game, or null when it can.</summary>
    internal string? ProblemWithInt(string key, int value)
    {
        if (_floats.ContainsKey(key)) return $"\"{key}\" is saved as an integer but the game saves it as a float";
        if (_ints.TryGetValue(key, out var range) && (value < range.Min || value > range.Max))
            return $"\"{key}\" is {value}, outside the {range.Min} to {range.Max} the game saves";
        return null;
    }

    /// <summary>Why a float saved under key cannot have come from the game, or null when it can.</summary>
    internal string? ProblemWithFloat(string key, float value)
    {
        if (_ints.ContainsKey(key)) return $"\"{key}\" is saved as a float but the game saves it as an integer";
        if (_floats.TryGetValue(key, out var values) && Array.IndexOf(values, value) < 0)
            return $"\"{key}\" is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not one of the values the game saves ({string.Join(", ", values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)))})";
        return null;
    }
}
