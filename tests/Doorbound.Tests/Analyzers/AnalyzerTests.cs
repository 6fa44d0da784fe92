namespace Doorbound.Tests.Analyzers;

/// <summary>The engine's rules as compiler errors: what each one reports, where, and what it leaves alone.</summary>
public class AnalyzerTests
{
    private const string Usings = "using Doorbound.Engine.Objects;\n";

    [Theory]
    [InlineData("[Setting] private readonly int _speed;", "DB0001 Fixture.cs:2:72 [Setting] field '_speed' is read-only: scene files and copies cannot set it, so its setting would be dropped")]
    [InlineData("[Setting] private static int _count;", "DB0001 Fixture.cs:2:70 [Setting] field '_count' is static: scene files and copies cannot set it, so its setting would be dropped")]
    [InlineData("[Setting] private const int Limit = 3;", "DB0001 Fixture.cs:2:69 [Setting] field 'Limit' is const: scene files and copies cannot set it, so its setting would be dropped")]
    [InlineData("[Setting] private int _speed;", null)]
    [InlineData("public readonly int Fixed;", null)] // not marked: a public read-only field is simply no setting
    [InlineData("[NotSetting] public static int Shared;", null)]
    public void A_setting_field_must_be_writable_and_per_instance(string field, string? expected)
    {
        var found = AnalyzerRun.Diagnostics(Usings + "public sealed class Piece : Component { " + field + " }");
        Assert.Equal(expected is null ? [] : new[] { expected }, found);
    }

    [Theory]
    [InlineData("public sealed class Piece : Component { public Piece(int size) { } }", "DB0002 Fixture.cs:2:21 Component 'Piece' has no parameterless constructor: it is never registered, so no scene can name it and no copy can make it")]
    [InlineData("public abstract class Base : Component { protected Base(int s) { } } public class Piece : Base { public Piece(int s) : base(s) { } }", "DB0002 Fixture.cs:2:83 Component 'Piece' has no parameterless constructor: it is never registered, so no scene can name it and no copy can make it")]
    [InlineData("public sealed class Piece : Component { }", null)]
    [InlineData("public sealed class Piece : Component { private Piece() { } public Piece(int s) { } }", null)] // the registry takes a private one too
    [InlineData("public abstract class Base : Component { protected Base(int s) { } }", null)]
    [InlineData("public sealed class Plain { public Plain(int s) { } }", null)]
    public void A_component_needs_a_parameterless_constructor(string source, string? expected)
    {
        var found = AnalyzerRun.Diagnostics(Usings + source);
        Assert.Equal(expected is null ? [] : new[] { expected }, found);
    }

    private const string Components = Usings + """
        public sealed class Door : Component { }
        public abstract class Killer : Component { }
        public sealed class Turret : Component { public Turret(int range) { } }
        """;

    private const string Scene = """
        // A scene: "type" counts only inside component lists.
        { "format": 1, "objects": [
          { "name": "Door", "components": [ { "type": "Door" }, { "type": "Camera", "orthographic": true } ] },
          { "name": "Gun", "components": [ { "type": "Turret" } ],
            "children": [ { "name": "Base", "components": [ { "kind": "x", "type": "Killer" } ] } ] },
          /* { "components": [ { "type": "Commented" } ] } */
          { "prefab": "prefabs/enemy.json", "addComponents": [ { "type": "Turet" } ],
            "overrides": [ { "target": "Model", "components": [ { "type": "Door\u0073" } ] } ] },
          { "name": "Anim", "parameters": [ { "name": "Out", "type": "trigger" } ] },
        ] }
        """;

    [Fact]
    public void Content_may_name_only_registered_component_types()
    {
        var found = AnalyzerRun.Diagnostics(Components, [("scene.json", Scene)], assemblies: "Doorbound.Engine, Fixture");
        Assert.Equal(new[]
        {
            "DB0003 scene.json:4:46 Component type 'Turret' is not registered: it has no parameterless constructor",
            "DB0003 scene.json:5:76 Component type 'Killer' is not registered: it is abstract",
            "DB0003 scene.json:7:66 Component type 'Turet' is not registered: no component class has that name",
            "DB0003 scene.json:8:67 Component type 'Doors' is not registered: no component class has that name",
        }, found.Where(d => d.StartsWith("DB0003")));
    }

    [Fact]
    public void A_component_of_an_assembly_that_is_not_registered_cannot_be_named()
    {
        var found = AnalyzerRun.Diagnostics(Components, [("door.json", """{ "root": { "components": [ { "type": "Camera" }, { "type": "Door" } ] } }""")], assemblies: "Doorbound.Engine");
        Assert.Equal(new[] { "DB0003 door.json:1:61 Component type 'Door' is not registered: it is in Fixture, which is not a registered assembly (Doorbound.Engine)" },
            found.Where(d => d.StartsWith("DB0003")));
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "Door" }, { "type": "Nope" """)] // cut off: names up to the break still count
    [InlineData("""{ "components": [ { "type": "Door" } ] } { "components": [ { "type": "Nope" } ] }""")]
    public void A_broken_content_file_is_read_as_far_as_it_goes(string text)
    {
        var found = AnalyzerRun.Diagnostics(Components, [("bad.json", text)], assemblies: "Doorbound.Engine,Fixture");
        Assert.Equal(text.Contains(" } ] } {") ? [] : new[] { "DB0003 bad.json:1:49 Component type 'Nope' is not registered: no component class has that name" },
            found.Where(d => d.StartsWith("DB0003")));
    }
}
