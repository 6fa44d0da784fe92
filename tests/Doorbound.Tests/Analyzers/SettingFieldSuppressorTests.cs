/*
 * Checks that SettingFieldSuppressor silences the compiler's never-assigned warning for fields
 * marked [Setting] and for no other field in the sample. NeverAssigned compiles the sample in
 * memory, runs the suppressor over it and maps each warned field to whether its warning was
 * suppressed. The test compares the whole map, so a warning that is missing fails it just as a
 * wrong flag does.
 */
using System.Collections.Immutable;
using Doorbound.Analyzers;
using Doorbound.Engine.Objects;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Tests.Analyzers;

public class SettingFieldSuppressorTests
{
    /// <summary>
    /// Ready reads all three fields because the compiler gives CS0649 to a field that is read but
    /// never assigned; an unread private one would get a different warning. _neverSet, without the
    /// attribute, is the control.
    /// </summary>
    private const string Source = """
        using Doorbound.Engine.Objects;
        public sealed class Door : Component
        {
            [Setting] private SceneObject? _frame;
            [Setting] private float _speed;
            private SceneObject? _neverSet;
            public bool Ready => _frame is not null && _speed > 0 && _neverSet is not null;
        }
        """;

    /// <summary>Compiles the source against the engine with the suppressor plugged in: each CS0649 by field, and whether it was silenced.</summary>
    private static Dictionary<string, bool> NeverAssigned()
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Probe",
            new[] { CSharpSyntaxTree.ParseText(Source, new CSharpParseOptions(LanguageVersion.Latest)) },
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // reportSuppressedDiagnostics keeps silenced warnings in the result with IsSuppressed set;
        // without it _frame and _speed would be missing from the map.
        var withSuppressor = compilation.WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new SettingFieldSuppressor()),
            new CompilationWithAnalyzersOptions(new AnalyzerOptions(ImmutableArray<AdditionalText>.Empty), null,
                concurrentAnalysis: false, logAnalyzerExecutionTime: false, reportSuppressedDiagnostics: true));
        // All diagnostics are asked for, since CS0649 comes from the compiler and not from an
        // analyzer.
        var diagnostics = withSuppressor.GetAllDiagnosticsAsync().GetAwaiter().GetResult();
        Assert.DoesNotContain(diagnostics, d => d.Severity == DiagnosticSeverity.Error);
        // The field is the first quoted part of the message, such as Door._frame, which makes the
        // key.
        return diagnostics.Where(d => d.Id == "CS0649")
            .ToDictionary(d => d.GetMessage().Split('\'')[1], d => d.IsSuppressed);
    }

    [Fact]
    public void Only_setting_fields_are_let_off_the_never_assigned_warning()
    {
        var found = NeverAssigned();
        Assert.Equal(new Dictionary<string, bool>
        {
            ["Door._frame"] = true,
            ["Door._speed"] = true,
            ["Door._neverSet"] = false,
        }, found);
    }
}
