using System.Collections.Concurrent;
using System.Reflection;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Content;

/// <summary>
/// The component types a content file may name, by short class name. Only types from our own assemblies
/// (the engine and assemblies built on it) can be registered, and only what the executable registers can be
/// named, so a file can never make the loader create an arbitrary .NET type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();
    /// <summary>Every registered type by its short name.</summary>
    public IReadOnlyDictionary<string, Type> Types => _byName;

    // Each assembly's verdict and its nameable types, found by reflection once per process: every world registers them.
    private static readonly ConcurrentDictionary<Assembly, bool> Own = new();
    private static readonly ConcurrentDictionary<Assembly, Type[]> Nameable = new();

    /// <summary>True when the assembly is one of ours (the engine, or built on it) and may provide component types.</summary>
    public static bool IsOwnAssembly(Assembly assembly) => Own.GetOrAdd(assembly, static a =>
    {
        var engine = typeof(Component).Assembly;
        if (a == engine) return true;
        var engineName = engine.GetName().Name;
        return a.GetReferencedAssemblies().Any(r => r.Name == engineName);
    });

    /// <summary>Registers every concrete component type of one of our assemblies; refuses any other assembly.</summary>
    public ComponentRegistry RegisterAssembly(Assembly assembly)
    {
        if (!IsOwnAssembly(assembly))
            throw new ArgumentException($"assembly '{assembly.GetName().Name}' is not one of the game's own; its types cannot be named in content");
        if (!_assemblies.Add(assembly)) return this;
        foreach (var t in Nameable.GetOrAdd(assembly, NameableTypes)) Add(t);
        return this;
    }

    private static Type[] NameableTypes(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return types.Where(IsNameable).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Registers one component type of one of our assemblies.</summary>
    public ComponentRegistry Register(Type type)
    {
        if (!IsOwnAssembly(type.Assembly))
            throw new ArgumentException($"type '{type.FullName}' is not from one of the game's own assemblies");
        if (!IsNameable(type))
            throw new ArgumentException($"type '{type.FullName}' is not a concrete component with a parameterless constructor");
        if (_byName.TryGetValue(type.Name, out var known) && known == type) return this;
        Add(type);
        return this;
    }

    /// <summary>The registered type of that short name, or null.</summary>
    public Type? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The registered name closest to a misspelt one, or null when none is close.</summary>
    public string? Nearest(string name) => Names.Nearest(name, _byName.Keys);

    private void Add(Type type)
    {
        if (_byName.TryGetValue(type.Name, out var other) && other != type)
            throw new InvalidOperationException(
                $"two component types are called '{type.Name}' ({other.FullName} and {type.FullName}); content names types by short name, so rename one");
        _byName[type.Name] = type;
    }

    private static bool IsNameable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
}
