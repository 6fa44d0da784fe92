/*
 * Pins down which types a ComponentRegistry lets content name, and under what name. Types enter by
 * assembly or one at a time, and Find and Nearest then look them up by short name. Foreign
 * assemblies, types that are not components and clashing short names must be refused with an
 * exception.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;

namespace Doorbound.Tests.Content;

public sealed class ComponentRegistryTests
{
    [Fact]
    public void TheEngineAssemblyMakesItsComponentsNameable()
    {
        var registry = new ComponentRegistry().RegisterAssembly(typeof(World).Assembly);
        Assert.Equal(typeof(Camera), registry.Find("Camera"));
        Assert.Equal(typeof(MeshRenderer), registry.Find("MeshRenderer"));
        Assert.Equal(typeof(UIText), registry.Find("UIText"));
        Assert.Null(registry.Find("Component")); // abstract
        Assert.Null(registry.Find("World")); // not a component
        // Nearest forgives the lower case and the missing letter of "camra", but gives null when
        // nothing is close.
        Assert.Equal("Camera", registry.Nearest("camra"));
        Assert.Null(registry.Nearest("Spaceship"));
    }

    [Fact]
    public void AssembliesThatAreNotOursAreRefused()
    {
        var registry = new ComponentRegistry();
        var e = Assert.Throws<ArgumentException>(() => registry.RegisterAssembly(typeof(System.Text.Json.JsonDocument).Assembly));
        Assert.Contains("System.Text.Json", e.Message);
        Assert.Throws<ArgumentException>(() => registry.RegisterAssembly(typeof(FactAttribute).Assembly));
        Assert.Throws<ArgumentException>(() => registry.Register(typeof(string)));
        // A refused call must leave nothing behind, so the registry is still empty after three
        // failures.
        Assert.Empty(registry.Types);
    }

    [Fact]
    public void TwoTypesWithOneShortNameAreAnErrorAtRegistration()
    {
        // The two Twin types differ only in their enclosing scope, so a short name alone could not
        // tell them apart.
        var registry = new ComponentRegistry().Register(typeof(First.Twin));
        var e = Assert.Throws<InvalidOperationException>(() => registry.Register(typeof(Second.Twin)));
        Assert.Contains("two component types are called 'Twin'", e.Message);
        registry.Register(typeof(First.Twin)); // the same type again is fine
    }
}
