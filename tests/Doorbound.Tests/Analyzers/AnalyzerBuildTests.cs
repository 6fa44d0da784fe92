using System.Diagnostics;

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

    private const string Broken = """
        using Doorbound.Engine.Objects;
        public sealed class Gate : Component
        {
            [Setting] private readonly float _height = 1;
            public float Height => _height;
            public Gate(float height) { _height = height; }
        }
        """;

    private const string Content = """
        { "format": 1, "root": { "name": "Gate", "components": [ { "type": "Gate" }, { "type": "Camera" } ] } }
        """;

    [Fact]
    public void Each_rule_fails_the_build_with_its_error_where_the_fault_is_and_the_project_without_faults_builds()
    {
        var (code, output) = Build(Clean, Content);
        Assert.True(code == 0, "the fixture without faults does not build:\n" + output);

        (code, output) = Build(Broken, Content.Replace("\"Camera\"", "\"Camra\""));
        Assert.NotEqual(0, code);
        Assert.Contains("Gate.cs(4,38): error DB0001: [Setting] field '_height' is read-only", output);
        Assert.Contains("Gate.cs(2,21): error DB0002: Component 'Gate' has no parameterless constructor", output);
        Assert.Contains("gate.json(1,88): error DB0003: Component type 'Camra' is not registered: no component class has that name", output);
        // With its constructor gone the component is no longer registered either, so the content may not name it.
        Assert.Contains("gate.json(1,68): error DB0003: Component type 'Gate' is not registered: it has no parameterless constructor", output);
    }

    private (int Code, string Output) Build(string source, string content)
    {
        string dir = Path.Combine(_folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "content"));
        File.WriteAllText(Path.Combine(dir, "Gate.cs"), source);
        File.WriteAllText(Path.Combine(dir, "content", "gate.json"), content);
        string bin = AppContext.BaseDirectory;
        File.WriteAllText(Path.Combine(dir, "Fixture.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <Import Project="{Path.Combine(bin, "Analyzers", "Doorbound.Analyzers.props")}" />
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <ImplicitUsings>enable</ImplicitUsings>
                <Nullable>enable</Nullable>
                <DoorboundComponentAssemblies>Doorbound.Engine,Fixture</DoorboundComponentAssemblies>
              </PropertyGroup>
              <ItemGroup>
                <Reference Include="Doorbound.Engine" HintPath="{Path.Combine(bin, "Doorbound.Engine.dll")}" />
                <Analyzer Include="{Path.Combine(bin, "Doorbound.Analyzers.dll")}" />
                <AdditionalFiles Include="content/*.json" DoorboundContent="true" />
              </ItemGroup>
            </Project>
            """);
        var psi = new ProcessStartInfo("dotnet", ["build", "Fixture.csproj", "-nodeReuse:false", "-p:UseSharedCompilation=false", "-v:q", "-nologo"])
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The test host's own MSBuild settings must not steer the child build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(key);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
