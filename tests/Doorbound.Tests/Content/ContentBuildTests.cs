using Doorbound.Tests.Support;

namespace Doorbound.Tests.Content;

/// <summary>
/// The build checks content with the game's own check-content: a project that names its content folder, built the
/// way the executable is, fails with each problem (file, JSON path, what is wrong) and builds when the content is sound.
/// </summary>
public sealed class ContentBuildTests : IDisposable
{
    private readonly ContentCopy _copy = new();

    [Fact]
    public void A_content_problem_fails_the_build_with_its_file_and_place_and_sound_content_builds()
    {
        var (code, output) = Build();
        Assert.True(code == 0, "the build over the game's own content fails:\n" + output);

        _copy.Write("scenes/level1.json", File.ReadAllText(_copy["scenes/level1.json"]).Replace("\"type\": \"Canvas\"", "\"type\": \"Canvass\""));
        (code, output) = Build();
        Assert.NotEqual(0, code);
        Assert.Contains("error : scenes/level1.json: objects[5].components[0].type: unknown component type 'Canvass'", output);
    }

    private (int Code, string Output) Build()
    {
        string dir = Path.Combine(_copy.Folder, "fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string bin = AppContext.BaseDirectory;
        File.WriteAllText(Path.Combine(dir, "Fixture.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <DoorboundContentRoot>{_copy.Root}/</DoorboundContentRoot>
                <DoorboundCheckContentTool>{Path.Combine(bin, "doorbound.dll")}</DoorboundCheckContentTool>
              </PropertyGroup>
              <Import Project="{Path.Combine(bin, "Content", "CheckContent.targets")}" />
            </Project>
            """);
        return FixtureBuild.Run(Path.Combine(dir, "Fixture.csproj"));
    }

    public void Dispose() => _copy.Dispose();
}
