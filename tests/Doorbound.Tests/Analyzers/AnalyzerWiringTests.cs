using System.Xml.Linq;

namespace Doorbound.Tests.Analyzers;

/// <summary>The build checks content against the same component assemblies the executable registers.</summary>
public class AnalyzerWiringTests
{
    [Fact]
    public void The_assemblies_the_build_checks_content_against_are_the_ones_the_game_registers()
    {
        // The checkout the tests were built from: the first folder above the test binaries with the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Doorbound.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = XDocument.Load(Path.Combine(root.FullName, "src", "Doorbound", "Doorbound.csproj"));
        var listed = project.Descendants("DoorboundComponentAssemblies").Single().Value
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Order();

        var registered = GameWiring.ContentKinds().Components.Types.Values
            .Select(t => t.Assembly.GetName().Name!).Distinct().Order();

        Assert.Equal(registered, listed);
    }
}
