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

    /// <summary>The first needed type c's object does not carry, or null when it carries them all.</summary>
    public static Type? Missing(Component c)
    {
        foreach (NeedsAttribute needs in c.GetType().GetCustomAttributes(typeof(NeedsAttribute), inherit: true))
            foreach (var type in needs.Types)
                if (!c.Owner.Components.Any(type.IsInstanceOfType)) return type;
        return null;
    }
}
