/*
 * Checks how BuildOrder.Read turns build.json into a list of scene paths, and how it reports a
 * file it cannot accept. The constructor fills a temporary content folder with two small scenes,
 * each test then writes its own build.json, and Library() hands that folder to the reader. A good
 * file must give back its list unchanged. A broken one must throw a single ContentException that
 * carries each problem with its file, JSON path and message.
 */
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

/// <summary>content/build.json: the scenes in play order, or every problem with it named by its place.</summary>
public sealed class BuildOrderTests : IDisposable
{
    private readonly TempContent _content = new();

    /// <summary>
    /// Both scenes exist before each test, so a row that names them gets no missing-scene problem
    /// on top of the ones it lists.
    /// </summary>
    public BuildOrderTests()
    {
        _content.Write("scenes/loader.json", """{ "format": 1, "objects": [] }""");
        _content.Write("scenes/level.json", """{ "format": 1, "objects": [] }""");
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_scenes_come_in_the_order_the_file_lists_them()
    {
        // The text also holds a line comment and a trailing comma, which the reader has to accept.
        // level.json is listed twice and must come back twice, since the list is a play order and
        // not a set.
        _content.Write("build.json", """
            // the loader first
            { "format": 1, "scenes": ["scenes/level.json", "scenes/loader.json", "scenes/level.json",], }
            """);
        Assert.Equal(new[] { "scenes/level.json", "scenes/loader.json", "scenes/level.json" }, BuildOrder.Read(_content.Library()));
    }

    public static TheoryData<string, string[]> Broken => new()
    {
        // the file's text; each problem as "json path: what the message says"
        { "[]", ["$: expected the build order (a JSON object), found"] },
        { """{ "scenes": ["scenes/loader.json"] }""", ["$: \"format\" is missing"] },
        { """{ "format": 2, "scenes": ["scenes/loader.json"] }""", ["format: format 2 is not readable here"] },
        { """{ "format": 1 }""", ["$: \"scenes\" is missing"] },
        { """{ "format": 1, "scenes": [] }""", ["scenes: the build order lists no scenes (index 0 must be the loader)"] },
        { """{ "format": 1, "scenes": "scenes/loader.json", "extra": 1 }""", ["scenes: expected the scene files in build order (a JSON array)", "extra: unknown key 'extra'"] },
        { """{ "format": 1, "scene": ["scenes/loader.json"] }""", ["scene: unknown key 'scene' (did you mean 'scenes'?)", "$: \"scenes\" is missing"] },
        {
            """{ "format": 1, "scenes": ["scenes/loader.json", 3, "../outside.json", "scenes/gone.json", "scenes/level.json"] }""",
            ["scenes[1]: expected a string", "scenes[2]: '../outside.json' leaves content/", "scenes[3]: scene 'scenes/gone.json' does not exist under content/"]
        },
        { """{ "format": 1, "scenes": ["scenes/loader.json"], "scenes": ["scenes/level.json"] }""", ["scenes: 'scenes' is written twice"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_build_order_names_every_problem_by_its_place(string text, string[] problems)
    {
        _content.Write("build.json", text);
        var e = Assert.Throws<ContentException>(() => BuildOrder.Read(_content.Library()));
        Assert.All(e.Errors, x => Assert.Equal("build.json", x.File));
        var said = e.Errors.Select(x => $"{x.JsonPath}: {x.Message}").ToList();
        // The counts are compared first, so an extra or missing problem fails here and the loop
        // below cannot run past the end of said. Order matters too, as problem i is matched with
        // row entry i by its opening words only.
        Assert.Equal(problems.Length, said.Count);
        for (int i = 0; i < problems.Length; i++) Assert.StartsWith(problems[i], said[i]);
    }
}
