/*
 * Looks up the component base class once per compilation, then puts each named type through the
 * two tests in Rules and reports a failure at the type's first location.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Analyzers;

/// <summary>Reports concrete component types that cannot be made without arguments (DB0002).</summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class ComponentConstructorAnalyzer : DiagnosticAnalyzer
{
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rules.NoParameterlessConstructor);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            var component = start.Compilation.GetTypeByMetadataName(Rules.ComponentType);
            // Without a resolvable base class no symbol action is registered, so nothing is
            // reported.
            if (component is null) return;
            start.RegisterSymbolAction(symbol =>
            {
                var type = (INamedTypeSymbol)symbol.Symbol;
                // Abstract and generic classes stop at the first test. A class declaring only a
                // constructor that takes an int is reported; one declaring none has the implicit
                // constructor and passes.
                if (Rules.IsConcreteComponent(type, component) && !Rules.HasParameterlessConstructor(type))
                    symbol.ReportDiagnostic(Diagnostic.Create(Rules.NoParameterlessConstructor, type.Locations[0], type.Name));
            }, SymbolKind.NamedType);
        });
    }
}
