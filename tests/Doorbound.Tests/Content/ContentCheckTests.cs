/*
 * Runs ContentCheck over the game's own content and over damaged copies of it, and looks at both
 * the exit code and the printed lines. Tests that need damage first call CopyRepositoryContent,
 * then overwrite or add files in the copy, so the real folder is only read. Code 0 means the
 * content passed, 1 that problems were found. One further test loads each scene of the build order
 * into a world, which goes beyond what the check prints.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Rendering;
using Doorbound;

namespace Doorbound.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    private readonly TempContent _copy = new();

    public void Dispose() => _copy.Dispose();

    /// <summary>
    /// The search starts at the test's output folder, with null passed for the explicit root.
    /// </summary>
    private static string RepositoryContent() => ContentRoot.Find(null, AppContext.BaseDirectory);

    private void CopyRepositoryContent()
    {
        var source = RepositoryContent();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            _copy.Write(Path.GetRelativePath(source, file), File.ReadAllText(file));
    }

    [Fact]
    public void TheRepositoryContentPasses()
    {
        var output = new StringWriter();
        int code = ContentCheck.Run(RepositoryContent(), output, GameWiring.ContentKinds());
        Assert.True(code == 0, output.ToString());
        Assert.Contains("content OK", output.ToString());
    }

    [Fact]
    public void EveryScene_of_the_build_order_loads()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = RepositoryContent() });
        Assert.True(world.Scenes.BuildOrder.Count >= 2);
        for (int i = 0; i < world.Scenes.BuildOrder.Count; i++)
        {
            world.Scenes.LoadNow(i);
            // Each scene must become the current one and bring a main camera before the next is
            // loaded over it.
            Assert.Equal(i, world.Scenes.CurrentIndex);
            Assert.NotNull(world.MainCamera);
        }
        // Only lines at Error level fail this test; warnings are let through.
        Assert.DoesNotContain(world.LogCapture!.Lines, l => l.Level == Doorbound.Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void ABrokenCopyFailsWithOneLinePerProblem()
    {
        CopyRepositoryContent();
        var demo = Path.Combine(_copy.Root, "scenes", "demo.json");
        // Replace changes each occurrence in the file, so the total of 3 asserted below relies on
        // demo.json yielding just one problem for each of the two edits.
        File.WriteAllText(demo, File.ReadAllText(demo).Replace("\"Camera\"", "\"Camra\"").Replace("materials/lit_white.json", "materials/gone.json"));
        // The third problem lies in another file, which shows that the check goes on after a bad
        // scene.
        _copy.Write("materials/lit_white.json", """{ "format": 1, "shader": "lit", "floats": { "dis": "half" } }""");

        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(_copy.Root, output, GameWiring.ContentKinds()));
        // Dropping empty entries removes the blank piece after the final line break, so lines[^1]
        // is the summary.
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("scenes/demo.json: objects[0].components[0].type: unknown component type 'Camra' (did you mean 'Camera'?)", lines);
        Assert.Contains("scenes/demo.json: objects[1].components[0].sharedMaterials[0]: Material 'materials/gone.json' does not exist under content/", lines);
        Assert.Contains("materials/lit_white.json: floats.dis: expected a number, found the string \"half\"", lines);
        Assert.Equal("3 problems in content/", lines[^1]);
    }

    [Fact]
    public void ABuildOrderNamingAMissingSceneFails()
    {
        CopyRepositoryContent();
        // Entry 0 is a good scene, so the problems must carry indexes 1 and 2, the places in the
        // list rather than a running count.
        _copy.Write("build.json", """{ "format": 1, "scenes": ["scenes/demo.json", "scenes/no-such-level.json", "../outside.json"] }""");
        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(_copy.Root, output, GameWiring.ContentKinds()));
        Assert.Contains("build.json: scenes[1]: scene 'scenes/no-such-level.json' does not exist under content/", output.ToString());
        Assert.Contains("build.json: scenes[2]: '../outside.json' leaves content/", output.ToString());
    }

    [Fact]
    public void APluggedValidatorChecksTheFileItIsRegisteredFor()
    {
        CopyRepositoryContent();
        // The random name keeps the file from colliding with real content, and the validator is
        // registered for exactly this key.
        var key = "checked-" + Guid.NewGuid().ToString("N") + ".json";
        _copy.Write(key, """{ "matrix": 3 }""");
        var kinds = GameWiring.ContentKinds();
        // A validator reports a problem by throwing. Its message is printed after the file and the
        // path "$", which is why the expected line holds the key twice.
        kinds.Validators.RegisterParser(key, (json, name) =>
        {
            if (json.Contains("\"matrix\": 3")) throw new FormatException($"{name}: matrix must be a list");
        });
        var output = new StringWriter();
        Assert.Equal(1, ContentCheck.Run(_copy.Root, output, kinds));
        Assert.Contains($"{key}: $: {key}: matrix must be a list", output.ToString());

        // The same kinds object is used again with a sound file, so the earlier failure came from
        // the file's text and not from the registration.
        _copy.Write(key, """{ "matrix": [] }""");
        Assert.Equal(0, ContentCheck.Run(_copy.Root, new StringWriter(), kinds));
    }

    [Fact]
    public void AJsonFileNoCheckKnowsIsNotedButDoesNotFail()
    {
        CopyRepositoryContent();
        _copy.Write("tools/palette.json", """{ "colors": [] }""");
        var output = new StringWriter();
        // The note has to show up while the code stays 0, so an unknown JSON file is visible
        // without breaking a build.
        Assert.Equal(0, ContentCheck.Run(_copy.Root, output, GameWiring.ContentKinds()));
        Assert.Contains("note: tools/palette.json not checked", output.ToString());
    }
}
