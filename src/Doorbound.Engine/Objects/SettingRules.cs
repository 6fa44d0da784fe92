using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Objects;

/// <summary>
/// Marks a reference setting the component cannot work without: a scene that leaves it empty (or, for a list,
/// empty or with an empty entry) is refused when it is built and by check-content, with the file and the place.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;

/// <summary>Bounds a number setting, or each part of a vector setting, to Min..Max (both included); NaN is never inside.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;
}

/// <summary>
/// Marks a string setting that names one of a closed list (a particle preset, say) that the program registers under
/// Kind; a name not on the list is refused when the scene is built. An empty string names nothing and passes.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamedAttribute(string kind) : Attribute
{
    /// <summary>What the names are names of, such as "particle preset".</summary>
    public string Kind { get; } = kind;
}

/// <summary>Checks a component's settings against their [Required], [Range] and [Named] declarations.</summary>
public static class SettingRules
{
    private static readonly ConcurrentDictionary<Type, (FieldInfo Field, bool Required, RangeAttribute? Range, NamedAttribute? Named)[]> Cache = new();

    /// <summary>
    /// Every broken rule of c's settings, as (field name, problem). References are checked only when
    /// checkReferences: a prefab on its own may leave a reference to the scene that uses it.
    /// </summary>
    public static IEnumerable<(string Field, string Problem)> Problems(Component c, bool checkReferences) =>
        Problems(c, checkReferences, _ => null);

    /// <summary>Problems, with names(kind) giving the known names of each [Named] kind (null: not known, not checked).</summary>
    public static IEnumerable<(string Field, string Problem)> Problems(Component c, bool checkReferences, Func<string, IReadOnlyCollection<string>?> names)
    {
        foreach (var (field, required, range, named) in RulesOf(c.GetType()))
        {
            object? value = field.GetValue(c);
            if (required && checkReferences && MissingReference(value) is { } missing)
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} is required: {missing}");
            if (range is not null && OutOfRange(value, range) is { } outside)
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} {outside}");
            if (named is not null && value is string { Length: > 0 } name && names(named.Kind) is { } known && !known.Contains(name))
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} names no {named.Kind} (\"{Logging.Printable.Clip(name)}\"; known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
        }
    }

    /// <summary>True when the type declares any rule (so callers can skip the rest cheaply).</summary>
    public static bool HasRules(Type type) => RulesOf(type).Length > 0;

    private static (FieldInfo Field, bool Required, RangeAttribute? Range, NamedAttribute? Named)[] RulesOf(Type type) => Cache.GetOrAdd(type, t =>
        Settings.Of(t)
            .Select(f => (Field: f, Required: f.IsDefined(typeof(RequiredAttribute)), Range: f.GetCustomAttribute<RangeAttribute>(),
                          Named: f.GetCustomAttribute<NamedAttribute>()))
            .Where(r => r.Required || r.Range is not null || r.Named is not null).ToArray());

    private static string? MissingReference(object? value)
    {
        if (value is null) return "it is not set";
        if (value is string) return null;
        if (value is IList list)
        {
            if (list.Count == 0) return "the list is empty";
            for (int i = 0; i < list.Count; i++)
                if (list[i] is null) return $"entry {i} is not set";
        }
        return null;
    }

    private static string? OutOfRange(object? value, RangeAttribute range)
    {
        string bounds = $"must be from {Show(range.Min)} to {Show(range.Max)}";
        bool Inside(double d) => d >= range.Min && d <= range.Max; // false for NaN
        switch (value)
        {
            case int i: return Inside(i) ? null : $"{bounds}, is {i}";
            case long l: return Inside(l) ? null : $"{bounds}, is {l}";
            case float f: return Inside(f) ? null : $"{bounds}, is {Show(f)}";
            case double d: return Inside(d) ? null : $"{bounds}, is {Show(d)}";
            case Vec2 v: return Inside(v.X) && Inside(v.Y) ? null : $"{bounds} in each part, is ({Show(v.X)}, {Show(v.Y)})";
            case Vec3 v:
                return Inside(v.X) && Inside(v.Y) && Inside(v.Z) ? null : $"{bounds} in each part, is ({Show(v.X)}, {Show(v.Y)}, {Show(v.Z)})";
            default: return null;
        }
    }

    private static string Show(double d) =>
        d == 0 || Math.Abs(d) >= 1e-4 && Math.Abs(d) < 1e7
            ? d.ToString("0.######", CultureInfo.InvariantCulture)
            : d.ToString("G6", CultureInfo.InvariantCulture);
}
