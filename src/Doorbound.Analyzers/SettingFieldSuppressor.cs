using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Analyzers;

/// <summary>
/// Silences "field is never assigned" (CS0649) for fields marked [Setting] only: scene files set those by
/// reflection, where the compiler cannot see the write. Any other field that is never assigned still warns.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SettingFieldSuppressor : DiagnosticSuppressor
{
    private const string SettingAttribute = "Doorbound.Engine.Objects.SettingAttribute";

    /// <summary>The one suppression this plug-in makes.</summary>
    public static readonly SuppressionDescriptor SettingIsSetByContent = new(
        id: "DBS0649",
        suppressedDiagnosticId: "CS0649",
        justification: "A [Setting] field is set from scene files by reflection.");

    /// <inheritdoc />
    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions => ImmutableArray.Create(SettingIsSetByContent);

    /// <inheritdoc />
    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            if (tree is null) continue;
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            var model = context.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field && IsSetting(field))
                context.ReportSuppression(Suppression.Create(SettingIsSetByContent, diagnostic));
        }
    }

    private static bool IsSetting(IFieldSymbol field) =>
        field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == SettingAttribute);
}
