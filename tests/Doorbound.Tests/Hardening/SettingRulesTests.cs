/*
 * Breaks one setting at a time in a private copy of the content, then runs both the content check
 * and a headless game on that copy. Both must report the same problem at the same place, so a rule
 * cannot hold in one and be missed in the other. The saved preferences pick the level the game
 * loads. The second test does the same for the loader's level count, whose upper bound depends on
 * the build order.
 */
using System.Text.RegularExpressions;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>
/// Settings a component cannot work with (a required reference left out, a size or mass outside what the physics
/// takes) are refused by check-content and when the scene loads, with the file and the place.
/// </summary>
public sealed class SettingRulesTests
{
    /// <summary>
    /// Each case gives the file, the text to replace, its replacement, and the start and end of the
    /// expected problem. A missing reference is reported at the scene object, even when the prefab
    /// is what was edited, while a value out of range is reported in the file that holds it. The
    /// replacements keep the JSON well formed: the _levelFailed case also removes the comma after
    /// the entry, and the _confetty case puts a valid setting in its place.
    /// </summary>
    [Theory]
    [InlineData("scenes/level2.json", "\"_confetty\": \"/Confetti\"", "\"_textBlinkDuration\": 1",
                "scenes/level2.json: objects[", "components[0]._confetty: UIManager._confetty is required: it is not set")]
    [InlineData("prefabs/level_ui.json", "\"_levelFailed\": \"Failed\", ", "",
                "scenes/level2.json: objects[", "components[0]._levelFailed: UIManager._levelFailed is required: it is not set")]
    [InlineData("prefabs/stage.json", "\"size\": [17, 2, 4]", "\"size\": [1e30, 2, 4]",
                "prefabs/stage.json: root.children[0].components[0].size: ", "BoxCollider.size must be from 0.0001 to 10000 in each part, is (1E+30, 2, 4)")]
    [InlineData("prefabs/stage.json", "\"size\": [17, 2, 4]", "\"size\": [17, 0, 4]",
                "prefabs/stage.json: root.children[0].components[0].size: ", "is (17, 0, 4)")]
    [InlineData("prefabs/character.json", "\"radius\": 0.17", "\"radius\": -0.17",
                "prefabs/character.json: ", "SphereCollider.radius must be from 0.0001 to 10000, is -0.17")]
    [InlineData("prefabs/character.json", "\"mass\": 0.4", "\"mass\": -1",
                "prefabs/character.json: ", "PhysicsBody.mass must be from 0.0001 to 1000000, is -1")]
    [InlineData("prefabs/stage.json", "\"orthographicSize\": 5,", "\"orthographicSize\": 0,",
                "prefabs/stage.json: root.children[", "Camera.orthographicSize must be from 0.001 to 100000, is 0")]
    [InlineData("prefabs/confetti.json", "\"preset\": \"confetti\"", "\"preset\": \"conffeti\"",
                "prefabs/confetti.json: root.components[0].preset: ", "ParticleEmitter.preset names no particle preset (\"conffeti\"; known: confetti, dust, sparks)")]
    [InlineData("scenes/level2.json", "\"_zoomTime\": 1.0", "\"_zoomTime\": 0",
                "scenes/level2.json: objects[0].overrides[0].components[0]._zoomTime: ", "DistanceCamera._zoomTime must be from 0.001 to 3600, is 0")]
    [InlineData("prefabs/level_ui.json", "\"_tapToStart\": \"TapToStart\"", "\"_textBlinkDuration\": -1, \"_tapToStart\": \"TapToStart\"",
                "prefabs/level_ui.json: root.components[", "UIManager._textBlinkDuration must be from 0.001 to 3600, is -1")]
    [InlineData("prefabs/character.json", "\"center\": [0, 0.12, 0]", "\"center\": [0, 1e30, 0]",
                "prefabs/character.json: ", "BoxCollider.center must be from -10000 to 10000 in each part, is (0, 1E+30, 0)")]
    [InlineData("prefabs/stage.json", "\"transform\": { \"position\": [0, -1, 0] }", "\"transform\": { \"position\": [0, -1, 0], \"scale\": [1e30, 1, 1] }",
                "prefabs/stage.json: root.children[0].transform.scale: ", "must be within -10000 to 10000 in each part, is (1E+30, 1, 1)")]
    public void A_setting_the_component_cannot_work_with_is_refused_with_the_file_and_place(
        string file, string from, string to, string start, string problem)
    {
        using var content = new ContentCopy();
        string text = File.ReadAllText(content[file]);
        // If the content no longer holds this text, Replace would change nothing and the later
        // checks would fail for a misleading reason. This stops the test at the real cause.
        Assert.Contains(from, text);
        content.Write(file, text.Replace(from, to));
        // Level 2 is saved so that the loader goes on to level2, which uses the edited file
        // directly or through its prefabs.
        File.WriteAllText(Path.Combine(content.Home, "prefs.json"), """{"int":{"Level":2},"float":{}}""");

        var check = content.Check();
        var run = content.Run("--headless", "--frames", "20");

        Assert.Equal(1, check.ExitCode);
        // Only the start and end are compared, because the object and child indexes between them
        // shift when the content is edited.
        Assert.Contains(check.Stdout.Split('\n'), l => l.StartsWith(start) && l.EndsWith(problem));
        Assert.Equal(1, run.ExitCode);
        // The game's line is the check's problem with the failed scene named in front, so the same
        // start and end serve for both.
        Assert.Contains(run.ErrorLines, l => l.StartsWith("error: Scene 2 (level2) failed to build: " + start) && l.EndsWith(problem));
        Assert.Equal("doorbound: 1 scene build failed during the run (see the errors above)", run.ErrorLines[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1000)]
    public void A_level_count_the_build_order_does_not_have_is_refused(int maxLevels)
    {
        using var content = new ContentCopy();
        // The number of scenes is counted from the build order itself, so adding a level does not
        // break the test.
        int scenes = Regex.Matches(File.ReadAllText(content["build.json"]), "\"scenes/[^\"]+\"").Count;
        string loader = File.ReadAllText(content["scenes/loader.json"]);
        // Makes sure there is a number to replace; otherwise the loader would be written back
        // unchanged and stay valid.
        Assert.Matches("\"_maxLevels\": \\d+", loader);
        content.Write("scenes/loader.json", Regex.Replace(loader, "\"_maxLevels\": \\d+", $"\"_maxLevels\": {maxLevels}"));
        File.WriteAllText(Path.Combine(content.Home, "prefs.json"), """{"int":{"Level":7},"float":{}}""");
        // Index 0 is the loader, so levels run from 1 to the scene count less one: with 5 scenes,
        // 1 to 4. Hence 0 and -3 fall below the range and 1000 above it.
        string problem = "scenes/loader.json: objects[1].components[0]._maxLevels: LevelManager._maxLevels must be a level's build index, " +
                         $"1 to {scenes - 1} (the build order has {scenes} scenes), is {maxLevels}";

        var check = content.Check();
        var run = content.Run("--headless", "--frames", "20");

        // Here the whole line must match, unlike in the test above, because the place and the
        // bounds are known exactly.
        Assert.Contains(problem, check.Stdout.Split('\n'));
        Assert.Equal(1, run.ExitCode);
        // The loader itself is what fails, so the error names scene 0 whatever level the
        // preferences hold.
        Assert.Contains("error: Scene 0 (loader) failed to build: " + problem, run.ErrorLines);
    }
}
