using Microsoft.CodeAnalysis;

namespace Doorbound.Analyzers;

/// <summary>The engine's rules that would otherwise fail silently at run time, one diagnostic each.</summary>
public static class Rules
{
    private const string Category = "Doorbound";

    /// <summary>A [Setting] field the loader and copies cannot write: its value in a scene would be dropped.</summary>
    public static readonly DiagnosticDescriptor UnwritableSetting = new(
        "DB0001",
        "A [Setting] field must be a writable instance field",
        "[Setting] field '{0}' is {1}: scene files and copies cannot set it, so its setting would be dropped",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "Settings are written by the content loader and by copies after construction; a read-only, const or static field never receives them.");

    /// <summary>A component type without a parameterless constructor: the registry leaves it out and copies cannot make it.</summary>
    public static readonly DiagnosticDescriptor NoParameterlessConstructor = new(
        "DB0002",
        "A component needs a parameterless constructor",
        "Component '{0}' has no parameterless constructor: it is never registered, so no scene can name it and no copy can make it",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "The component registry takes only concrete component types that can be made without arguments; content and copies create components that way.");

    /// <summary>The engine's component base class, by metadata name.</summary>
    internal const string ComponentType = "Doorbound.Engine.Objects.Component";

    /// <summary>The attribute that makes a non-public field a setting, by metadata name.</summary>
    internal const string SettingAttribute = "Doorbound.Engine.Objects.SettingAttribute";

    /// <summary>True when the type is a concrete, closed class that derives from the component base.</summary>
    internal static bool IsConcreteComponent(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        if (type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic || type.IsGenericType) return false;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
        return false;
    }

    /// <summary>True when the type has an instance constructor without parameters, of any visibility (the implicit one counts).</summary>
    internal static bool HasParameterlessConstructor(INamedTypeSymbol type)
    {
        foreach (var c in type.InstanceConstructors)
            if (c.Parameters.Length == 0) return true;
        return false;
    }
}
