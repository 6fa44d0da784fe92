using System.Collections.Concurrent;

namespace Doorbound.Engine.Objects;

/// <summary>
/// Marks a component that cannot work without components of these types on its own object (a bullet flies by its
/// rigid body): a scene that leaves one out is refused when it is built and by check-content, with the file and the
/// place, instead of failing every frame while it plays. Subclasses of a type count.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class NeedsAttribute(params Type[] types) : Attribute
{
    /// <summary>The component types the object must also carry.</summary>
    public IReadOnlyList<Type> Types { get; } = types;

    // What each component type needs, read from its attributes once: every build of a scene asks for every component.
    private static readonly ConcurrentDictionary<Type, Type[]> Needed = new();

    /// <summary>The first needed type c's object does not carry, or null when it carries them all.</summary>
    public static Type? Missing(Component c)
    {
        var needed = Needed.GetOrAdd(c.GetType(), static t =>
            t.GetCustomAttributes(typeof(NeedsAttribute), inherit: true).Cast<NeedsAttribute>().SelectMany(n => n.Types).ToArray());
        foreach (var type in needed)
            if (!c.Owner.Components.Any(type.IsInstanceOfType)) return type;
        return null;
    }
}
