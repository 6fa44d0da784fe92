using System.Text.Json;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Editor;

/// <summary>`doorbound play FILE`: a level made in the editor played as the game plays its own, apart from the campaign.</summary>
public sealed class PlayFileTests : IDisposable
{
    private readonly EditorFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string DragTheWall = """
        { "format": 1, "steps": [
          { "tap": "/Character" }, { "wait": 1.5 },
          { "press": "/Wall" }, { "drag": { "x": 7 }, "over": 0.5 }, { "wait": 0.05 }, { "release": true } ] }
        """;

    [Fact]
    public void A_level_made_in_the_editor_is_won_by_its_solution_and_leaves_the_campaigns_counter_alone()
    {
        _f.Basic();
        Assert.True(_f.Editor.Save("first"), _f.Editor.Status);
        var solution = _f.Write("first.solution.json", DragTheWall);

        var run = LevelRun.Run(4, new[] { "play", _f.Editor.PathFor("first"), "--input", solution }, 900, null, out var prefs);

        // The win is the own level's, and the attempt ends by playing it again: no campaign level is started after it
        // (the loader would report "Level 4 started").
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.Contains("Own level completed!", events);
        Assert.DoesNotContain(events, e => e.StartsWith("Level ", StringComparison.Ordinal));
        using var saved = JsonDocument.Parse(prefs);
        Assert.Equal(4, saved.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void Without_its_solution_the_level_is_not_won_and_a_bad_file_is_refused_in_one_line_before_the_game_starts()
    {
        _f.Basic();
        Assert.True(_f.Editor.Save("first"), _f.Editor.Status);
        var idle = LevelRun.Run(1, new[] { "play", _f.Editor.PathFor("first") }, 300, null, out _);
        Assert.DoesNotContain("Own level completed!", idle.Events.Select(e => e.Name));

        var bad = _f.Write("bad.json", """{ "format": 1, "objects": [ { "prefab": "../outside.json" } ] }""");
        var err = new StringWriter();
        int code = CommandLine.Run(new[] { "play", bad, "--headless", "--frames", "1" }, new StringWriter(), err);
        Assert.Equal(1, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("doorbound: bad.json: ", line);
    }
}
