using System.Collections.Immutable;
using Doorbound.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Tests.Analyzers;

/// <summary>Compiles a small source against the engine and runs the engine's analyzers over it.</summary>
internal static class AnalyzerRun
{
    // The runtime's own assemblies and the engine: the game's assemblies, which the test host also loads, stay out.
    private static readonly Lazy<MetadataReference[]> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == Path.GetDirectoryName(typeof(object).Assembly.Location))
            .Append(typeof(Doorbound.Engine.Objects.Component).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray());

    /// <summary>The analyzers' diagnostics as "ID line:col message" (1-based, in the file they are in), sorted by place.</summary>
    public static List<string> Diagnostics(string source)
    {
        var compilation = CSharpCompilation.Create("Fixture",
            [CSharpSyntaxTree.ParseText(source, path: "Fixture.cs")], References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the fixture does not compile: " + string.Join("; ", errors));

        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new SettingFieldAnalyzer(), new ComponentConstructorAnalyzer());
        var found = compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync().Result;
        return found.OrderBy(d => d.Location.GetLineSpan().Path).ThenBy(d => d.Location.GetLineSpan().StartLinePosition)
            .Select(d =>
            {
                var at = d.Location.GetLineSpan();
                return $"{d.Id} {Path.GetFileName(at.Path)}:{at.StartLinePosition.Line + 1}:{at.StartLinePosition.Character + 1} {d.GetMessage()}";
            }).ToList();
    }
}
