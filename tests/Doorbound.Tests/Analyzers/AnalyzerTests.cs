/*
 * Feeds one-line sources to AnalyzerRun and compares the complete list of diagnostics with the one
 * expected, or with an empty list where the row says null. Rows with a message pin the rule's id,
 * place and wording; the null rows mark where each rule must stay silent. AnalyzerRun first
 * asserts that the source compiles, so a row has to be valid C# apart from the rule it breaks.
 */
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
        // The wrapper before the field is 40 characters long and counts in the columns: with
        // "[Setting] private readonly int " (31 more) the name _speed starts at 72.
        var found = AnalyzerRun.Diagnostics(Usings + "public sealed class Piece : Component { " + field + " }");
        Assert.Equal(expected is null ? [] : new[] { expected }, found);
    }

    /// <summary>
    /// In the second row only Piece is reported, at column 83: its abstract Base lacks a
    /// parameterless constructor too, but is left alone.
    /// </summary>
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
        // Comparing whole lists also fails a row that yields a second, unexpected diagnostic.
        Assert.Equal(expected is null ? [] : new[] { expected }, found);
    }
}
