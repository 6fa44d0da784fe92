using Doorbound.Tests.Levels;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>
/// Content that the game used to take at the check and then fail on while playing (an exception, a part of the level
/// missing, a warning every frame): check-content refuses it with the file and the place, and so does the game when
/// it loads it.
/// </summary>
public sealed class ContentGapTests
{
    private const string Wall = """{ "prefab": "prefabs/wall_piece.json", "transform": { "position": [-3, 1.5, 0] } }""";

    [Theory]
    // A collider whose object (or one above it) is scaled to nothing has no shape; the simulation throws on it.
    [InlineData("level1", "scenes/level1.json", Wall, """{ "prefab": "prefabs/wall_piece.json", "transform": { "position": [-3, 1.5, 0], "scale": [0, 1, 1] } }""",
                "scenes/level1.json: objects[2].transform.scale: BoxCollider of 'Wall' is 0 across at the scale (0, 1, 1) of its object and those above it; a collider must be at least 0.0001 across")]
    [InlineData("level1", "scenes/level1.json", Wall, """{ "prefab": "prefabs/wall_piece.json", "transform": { "position": [-3, 1.5, 0], "scale": [1, 1e-320, 1] } }""",
                "scenes/level1.json: objects[2].transform.scale: BoxCollider of 'Blocker' is 0 across at the scale (1, 0, 1) of its object and those above it; a collider must be at least 0.0001 across")]
    // A prefab instance that lost its "prefab" is a bare object with the changes it made: the soldier has no head, gun or bullet.
    [InlineData("hatch", "prefabs/sentry.json", "\"prefab\": \"prefabs/enemy.json\",", "",
                "prefabs/sentry.json: root.components[0]._head: SimpleEnemy._head is required: it is not set")]
    [InlineData("combo-trap-patrol", "scenes/combo-trap-patrol.json", "{ \"prefab\": \"prefabs/enemy.json\", \"name\": \"Guard\", \"transform\": { \"position\": [-5.4",
                "{ \"name\": \"Guard\", \"transform\": { \"position\": [-5.4",
                "scenes/combo-trap-patrol.json: objects[6].components[0]: EnemyPatrol needs a NavAgent on its object too, and 'Guard' has none")]
    // A component that works through another one on its object, without it: the turret's shots have no body to fly by.
    [InlineData("combo-trooper-drop", "prefabs/bullet.json", "{ \"type\": \"PhysicsBody\", \"useGravity\": false, \"mass\": 0.05 },", "",
                "prefabs/bullet.json: root.components[2]: Bullet needs a PhysicsBody on its object too, and 'Bullet' has none")]
    // A patrol speed beyond any walk: its agent's moves took minutes a frame.
    [InlineData("combo-trap-patrol", "scenes/combo-trap-patrol.json", "{ \"type\": \"EnemyPatrol\", \"_speed\": 1.0 }", "{ \"type\": \"EnemyPatrol\", \"_speed\": 2147483648 }",
                "scenes/combo-trap-patrol.json: objects[6].components[0]._speed: EnemyPatrol._speed must be from 0 to 100, is 2.14748E+09")]
    // An animator whose curves name an object the door does not have.
    [InlineData("level1", "animators/door.json", "{ \"target\": \"Leaf\", \"property\": \"rotation\",\n          \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": 0.12",
                "{ \"target\": \"Hinge/Leaf\", \"property\": \"rotation\",\n          \"keys\": [ { \"time\": 0, \"value\": [0, 0, 0] }, { \"time\": 0.12",
                "prefabs/door.json: root.components[1].controller: animators/door.json: state \"Open\" animates \"Hinge/Leaf\", which is not below 'Door'")]
    public void Content_the_game_would_fail_on_is_refused_by_the_check_and_at_load(string scene, string file, string from, string to, string problem)
    {
        using var content = new ContentCopy();
        string text = File.ReadAllText(content[file]);
        Assert.Contains(from, text);
        content.Write(file, text.Replace(from, to));
        int level = LevelSet.LevelOf(scene);
        File.WriteAllText(Path.Combine(content.Home, "prefs.json"), "{\"int\":{\"Level\":" + level + "},\"float\":{}}");

        var check = content.Check();
        var run = content.Run("--headless", "--frames", "20");

        Assert.Equal(1, check.ExitCode);
        Assert.Contains(problem, check.Stdout.Split('\n'));
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"error: Scene {level} ({scene}) failed to build: {problem}", run.ErrorLines);
    }

    [Fact]
    public void A_settings_file_that_is_a_folder_is_refused_by_the_check_and_named_at_load()
    {
        using var content = new ContentCopy();
        File.Delete(content["physics.json"]);
        Directory.CreateDirectory(Path.Combine(content["physics.json"], "inside"));

        var check = content.Check();
        var run = content.Run("--headless", "--frames", "20");

        Assert.Equal(1, check.ExitCode);
        Assert.Contains("physics.json: $: is a folder, not a file", check.Stdout.Split('\n'));
        Assert.Contains($"error: physics.json: $: cannot be read: {content["physics.json"]} is a folder, not a file; playing with the built-in layer matrix", run.ErrorLines);
    }

    [Theory]
    [InlineData("/etc/hostname", "shaders/lit.fs: line 15: shader file '/etc/hostname' refused: '/etc/hostname' is a rooted path; paths are relative to content/")]
    [InlineData("lightning.glsl", "shaders/lit.fs: line 15: shader file 'lightning.glsl' does not exist in ")]
    public void A_shader_include_of_an_absolute_or_missing_file_is_refused_by_the_check(string include, string problem)
    {
        using var content = new ContentCopy();
        string text = File.ReadAllText(content["shaders/lit.fs"]);
        Assert.Contains("#include \"lighting.glsl\"", text);
        content.Write("shaders/lit.fs", text.Replace("#include \"lighting.glsl\"", $"#include \"{include}\""));

        var check = content.Check();

        Assert.Equal(1, check.ExitCode);
        Assert.Contains(check.Stdout.Split('\n'), l => l.StartsWith(problem));
    }
}
