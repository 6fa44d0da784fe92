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

/// <summary>
/// Marks an int setting that names a level's build index: it must be from 1 to the last index of the build order,
/// or the scene it asks for does not exist. Checked when the build order can be read.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LevelIndexAttribute : Attribute;

/// <summary>Checks a component's settings against their [Required], [Range], [Named] and [LevelIndex] declarations.</summary>
public static class SettingRules
{
    // A fact about a type, the same for every world: cached once per process. The rules are a class, not a tuple,
    // so the cache and the loops over it run code the framework has precompiled.
    private static readonly ConcurrentDictionary<Type, FieldRule[]> Cache = new();

    private sealed record FieldRule(FieldInfo Field, bool Required, RangeAttribute? Range, NamedAttribute? Named, bool Level);

    /// <summary>
    /// Every broken rule of c's settings, as (field name, problem). References are checked only when
    /// checkReferences: a prefab on its own may leave a reference to the scene that uses it.
    /// </summary>
    public static IEnumerable<(string Field, string Problem)> Problems(Component c, bool checkReferences) =>
        Problems(c, checkReferences, _ => null);

    /// <summary>Problems, with names(kind) giving the known names of each [Named] kind (null: not known, not checked).</summary>
    public static IEnumerable<(string Field, string Problem)> Problems(Component c, bool checkReferences, Func<string, IReadOnlyCollection<string>?> names) =>
        Problems(c, checkReferences, names, null);

    /// <summary>Problems, also checking [LevelIndex] settings against lastBuildIndex when it is known.</summary>
    public static IEnumerable<(string Field, string Problem)> Problems(Component c, bool checkReferences,
        Func<string, IReadOnlyCollection<string>?> names, int? lastBuildIndex)
    {
        foreach (var (field, required, range, named, level) in RulesOf(c.GetType()))
        {
            object? value = field.GetValue(c);
            if (required && checkReferences && MissingReference(value) is { } missing)
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} is required: {missing}");
            if (range is not null && OutOfRange(value, range) is { } outside)
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} {outside}");
            if (level && lastBuildIndex is { } last && value is int index && (index < 1 || index > last))
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} must be a level's build index, 1 to {last} (the build order has {last + 1} scenes), is {index}");
            if (named is not null && value is string { Length: > 0 } name && names(named.Kind) is { } known && !known.Contains(name))
                yield return (field.Name, $"{c.GetType().Name}.{field.Name} names no {named.Kind} (\"{Logging.Printable.Clip(name)}\"; known: {string.Join(", ", known.Order(StringComparer.Ordinal))})");
        }
    }

    /// <summary>True when the type has a [LevelIndex] setting (its check needs the build order).</summary>
    public static bool HasLevelIndex(Type type)
    {
        foreach (var r in RulesOf(type))
            if (r.Level) return true;
        return false;
    }

    /// <summary>True when the type declares any rule (so callers can skip the rest cheaply).</summary>
    public static bool HasRules(Type type) => RulesOf(type).Length > 0;

    private static FieldRule[] RulesOf(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var rules = new List<FieldRule>();
        foreach (var f in Settings.Of(t))
        {
            var rule = new FieldRule(f, f.IsDefined(typeof(RequiredAttribute)), f.GetCustomAttribute<RangeAttribute>(),
                                     f.GetCustomAttribute<NamedAttribute>(), f.IsDefined(typeof(LevelIndexAttribute)));
            if (rule.Required || rule.Range is not null || rule.Named is not null || rule.Level) rules.Add(rule);
        }
        return rules.ToArray();
    });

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
