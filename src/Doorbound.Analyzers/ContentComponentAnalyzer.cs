using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Doorbound.Analyzers;

/// <summary>
/// Reports component type names in scenes and prefabs that the component registry will not have (DB0003).
/// The project lists the assemblies whose components are registered in the MSBuild property
/// DoorboundComponentAssemblies, and passes its content files as AdditionalFiles with DoorboundContent="true".
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class ContentComponentAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The MSBuild property (made visible to the compiler) that names the registered assemblies, comma-separated (a ';' would start a comment in the compiler's options file).</summary>
    public const string AssembliesProperty = "build_property.DoorboundComponentAssemblies";

    /// <summary>The AdditionalFiles metadata that marks a file as a scene or prefab.</summary>
    public const string ContentMetadata = "build_metadata.AdditionalFiles.DoorboundContent";

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rules.UnregisteredContentType);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationAction(Check);
    }

    private static void Check(CompilationAnalysisContext context)
    {
        var options = context.Options.AnalyzerConfigOptionsProvider;
        var files = context.Options.AdditionalFiles
            .Where(f => options.GetOptions(f).TryGetValue(ContentMetadata, out var v) && string.Equals(v, "true", StringComparison.OrdinalIgnoreCase))
            .ToList();
        if (files.Count == 0) return;
        var component = context.Compilation.GetTypeByMetadataName(Rules.ComponentType);
        if (component is null) return;
        options.GlobalOptions.TryGetValue(AssembliesProperty, out string? list);
        var assemblies = new HashSet<string>((list ?? "").Split(new[] { ',' }, StringSplitOptions.RemoveEmptyEntries).Select(a => a.Trim()), StringComparer.Ordinal);

        var registered = new HashSet<string>(StringComparer.Ordinal);
        var unusable = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies(context.Compilation, component.ContainingAssembly))
        {
            bool isRegistered = assemblies.Contains(assembly.Name);
            foreach (var type in Types(assembly.GlobalNamespace))
            {
                if (!Derives(type, component)) continue;
                string why = !isRegistered ? $"it is in {assembly.Name}, which is not a registered assembly ({string.Join(", ", assemblies.OrderBy(a => a, StringComparer.Ordinal))})"
                    : type.IsAbstract ? "it is abstract"
                    : type.IsGenericType ? "it is generic"
                    : !Rules.HasParameterlessConstructor(type) ? "it has no parameterless constructor"
                    : "";
                if (why.Length == 0) registered.Add(type.Name);
                // A class of a registered assembly says more about a name than a namesake elsewhere.
                else if (isRegistered || !unusable.ContainsKey(type.Name)) unusable[type.Name] = why;
            }
        }

        foreach (var file in files)
        {
            var text = file.GetText(context.CancellationToken);
            if (text is null) continue;
            foreach (var (name, span) in ContentComponentNames.Find(text.ToString()))
            {
                if (registered.Contains(name)) continue;
                string why = unusable.TryGetValue(name, out var w) ? w : "no component class has that name";
                var location = Location.Create(file.Path, span, text.Lines.GetLinePositionSpan(span));
                context.ReportDiagnostic(Diagnostic.Create(Rules.UnregisteredContentType, location, name, why));
            }
        }
    }

    /// <summary>The compilation's own assembly, the engine's, and every referenced assembly built on the engine (the rest cannot hold components).</summary>
    private static IEnumerable<IAssemblySymbol> Assemblies(Compilation compilation, IAssemblySymbol engine)
    {
        yield return compilation.Assembly;
        foreach (var r in compilation.References)
        {
            if (compilation.GetAssemblyOrModuleSymbol(r) is not IAssemblySymbol a || SymbolEqualityComparer.Default.Equals(a, compilation.Assembly)) continue;
            if (SymbolEqualityComparer.Default.Equals(a, engine) || a.Modules.Any(m => m.ReferencedAssemblies.Any(id => id.Name == engine.Name))) yield return a;
        }
    }

    private static IEnumerable<INamedTypeSymbol> Types(INamespaceSymbol ns)
    {
        foreach (var t in ns.GetTypeMembers())
            foreach (var n in WithNested(t)) yield return n;
        foreach (var child in ns.GetNamespaceMembers())
            foreach (var t in Types(child)) yield return t;
    }

    private static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol t)
    {
        yield return t;
        foreach (var n in t.GetTypeMembers())
            foreach (var m in WithNested(n)) yield return m;
    }

    private static bool Derives(INamedTypeSymbol type, INamedTypeSymbol component)
    {
        if (type.TypeKind != TypeKind.Class) return false;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t, component)) return true;
        return false;
    }
}
