/*
 * Builds two small projects in a temporary folder and judges the analyzers by the exit code and
 * the printed errors. Build writes the given source beside a generated project file that
 * references the engine and loads the analyzers, then hands the project to FixtureBuild. The clean
 * source goes first, so that a failure of the broken one can be put down to its faults and not to
 * the setup.
 */
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Analyzers;

/// <summary>
/// A small project built with dotnet build the way the game's projects are: each rule, broken once, fails the
/// build with its error at its place; the same project without the faults builds.
/// </summary>
public sealed class AnalyzerBuildTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("doorbound-analyzers-").FullName;

    private const string Clean = """
        using Doorbound.Engine.Objects;
        public sealed class Gate : Component
        {
            [Setting] private float _height = 1;
            public float Height => _height;
        }
        """;

    /// <summary>
    /// The test below expects exact places in this text, so moving or reindenting a line changes
    /// them.
    /// </summary>
    private const string Broken = """
        using Doorbound.Engine.Objects;
        public sealed class Gate : Component
        {
            [Setting] private readonly float _height = 1;
            public float Height => _height;
            public Gate(float height) { _height = height; }
        }
        """;

    [Fact]
    public void Each_rule_fails_the_build_with_its_error_where_the_fault_is_and_the_project_without_faults_builds()
    {
        var (code, output) = Build(Clean);
        Assert.True(code == 0, "the fixture without faults does not build:\n" + output);

        (code, output) = Build(Broken);
        Assert.NotEqual(0, code);
        // Columns count after the raw literal's indentation is stripped: four spaces, "[Setting]
        // ", "private ", "readonly " and "float " take 37 characters, so _height starts at 38.
        Assert.Contains("Gate.cs(4,38): error DB0001: [Setting] field '_height' is read-only", output);
        Assert.Contains("Gate.cs(2,21): error DB0002: Component 'Gate' has no parameterless constructor", output);
    }

    private (int Code, string Output) Build(string source)
    {
        // A new folder for each build keeps the second from picking up the first one's source or
        // output.
        string dir = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Gate.cs"), source);
        string bin = AppContext.BaseDirectory;
        File.WriteAllText(Path.Combine(dir, "Fixture.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <ImplicitUsings>enable</ImplicitUsings>
                <Nullable>enable</Nullable>
              </PropertyGroup>
              <ItemGroup>
                <Reference Include="Doorbound.Engine" HintPath="{Path.Combine(bin, "Doorbound.Engine.dll")}" />
                <Analyzer Include="{Path.Combine(bin, "Doorbound.Analyzers.dll")}" />
              </ItemGroup>
            </Project>
            """);
        return FixtureBuild.Run(Path.Combine(dir, "Fixture.csproj"));
    }

    public void Dispose()
    {
        // A file still held or protected leaves the folder behind rather than failing a test that
        // has already given its result.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
