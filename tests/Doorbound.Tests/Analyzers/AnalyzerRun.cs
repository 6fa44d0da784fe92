using System.Collections.Immutable;
using Doorbound.Analyzers;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Doorbound.Tests.Analyzers;

/// <summary>Compiles a small source against the engine and runs the engine's analyzers over it, with content files as the build passes them.</summary>
internal static class AnalyzerRun
{
    // The runtime's own assemblies and the engine: the game's assemblies, which the test host also loads, stay out.
    private static readonly Lazy<MetadataReference[]> References = new(() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == Path.GetDirectoryName(typeof(object).Assembly.Location))
            .Append(typeof(Doorbound.Engine.Objects.Component).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray());

    /// <summary>
    /// The analyzers' diagnostics as "ID line:col message" (1-based, in the file they are in), sorted by place.
    /// Content files are (name, text) pairs; assemblies is the registered-assembly property, or null for none.
    /// </summary>
    public static List<string> Diagnostics(string source, (string Name, string Text)[]? content = null, string? assemblies = null)
    {
        var compilation = CSharpCompilation.Create("Fixture",
            [CSharpSyntaxTree.ParseText(source, path: "Fixture.cs")], References.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the fixture does not compile: " + string.Join("; ", errors));

        var files = (content ?? []).Select(c => (AdditionalText)new ContentFile(c.Name, c.Text)).ToImmutableArray();
        var options = new AnalyzerOptions(files, new Options(files, assemblies));
        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new SettingFieldAnalyzer(), new ComponentConstructorAnalyzer(), new ContentComponentAnalyzer());
        var found = compilation.WithAnalyzers(analyzers, options).GetAnalyzerDiagnosticsAsync().Result;
        return found.OrderBy(d => d.Location.GetLineSpan().Path).ThenBy(d => d.Location.GetLineSpan().StartLinePosition)
            .Select(d =>
            {
                var at = d.Location.GetLineSpan();
                return $"{d.Id} {Path.GetFileName(at.Path)}:{at.StartLinePosition.Line + 1}:{at.StartLinePosition.Character + 1} {d.GetMessage()}";
            }).ToList();
    }

    private sealed class ContentFile(string path, string text) : AdditionalText
    {
        public override string Path => path;
        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    /// <summary>The options the build gives: the registered assemblies, and every content file marked as content.</summary>
    private sealed class Options(ImmutableArray<AdditionalText> files, string? assemblies) : AnalyzerConfigOptionsProvider
    {
        public override AnalyzerConfigOptions GlobalOptions { get; } = new Values(assemblies is null ? [] : [(ContentComponentAnalyzer.AssembliesProperty, assemblies)]);
        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new Values([]);
        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) =>
            new Values(files.Contains(textFile) ? [(ContentComponentAnalyzer.ContentMetadata, "true")] : []);
    }

    private sealed class Values((string Key, string Value)[] pairs) : AnalyzerConfigOptions
    {
        public override bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
        {
            value = pairs.FirstOrDefault(p => p.Key == key).Value;
            return value is not null;
        }
    }
}
