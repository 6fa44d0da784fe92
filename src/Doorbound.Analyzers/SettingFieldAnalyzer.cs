/*
 * Resolves the setting attribute once per compilation and hands it to Check for each field symbol;
 * if it cannot be resolved, no field is checked. Check works out what makes a field unwritable
 * before it reads attributes, so writable instance fields leave early.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Analyzers;

/// <summary>Reports [Setting] fields that are read-only, const or static (DB0001).</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SettingFieldAnalyzer : DiagnosticAnalyzer
{
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rules.UnwritableSetting);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var setting = start.Compilation.GetTypeByMetadataName(Rules.SettingAttribute);
            if (setting is null) return;
            start.RegisterSymbolAction(symbol => Check((IFieldSymbol)symbol.Symbol, setting, symbol), SymbolKind.Field);
        });
    }

    private static void Check(IFieldSymbol field, INamedTypeSymbol setting, SymbolAnalysisContext context)
    {
        // The order picks the word shown in the message: a const field also counts as static, so
        // const is tested first, and a static readonly field is called read-only.
        string? problem = field.IsConst ? "const" : field.IsReadOnly ? "read-only" : field.IsStatic ? "static" : null;
        if (problem is null) return;
        foreach (var a in field.GetAttributes())
        {
            // Compares symbols, not names, so a namesake attribute from another namespace does not
            // match.
            if (!SymbolEqualityComparer.Default.Equals(a.AttributeClass, setting)) continue;
            context.ReportDiagnostic(Diagnostic.Create(Rules.UnwritableSetting, field.Locations[0], field.Name, problem));
            return;
        }
    }
}
