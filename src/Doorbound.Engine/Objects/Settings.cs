using System.Collections.Concurrent;
using System.Reflection;

namespace Doorbound.Engine.Objects;

/// <summary>Finds the settings of a component type: its public instance fields and its fields marked [Setting].</summary>
public static class Settings
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The setting fields of a component type, base classes first, cached.</summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Find);

    private static FieldInfo[] Find(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotSettingAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SettingAttribute))) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
