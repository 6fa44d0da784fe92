/*
 * Checks the physics settings in two ways: the project's own physics.json against the collision
 * rules the game expects, and short JSON texts against the parser's leniency and its exact error
 * messages.
 */
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

public class PhysicsSettingsTests
{
    [Fact]
    public void Project_file_lets_everything_collide_but_the_sight_layer_which_touches_nothing_and_limbs_with_the_character()
    {
        // The tests run from a build folder, so the search climbs until a parent holds
        // content/physics.json. Past the root dir becomes null and the assertion below fails.
        var dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "content", "physics.json"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var s = PhysicsSettings.Load(Path.Combine(dir!, "content", "physics.json"));
        Assert.True(s.RaysHitTriggers);
        // All 32 x 32 pairs are tried in both orders. Layer 11 collides with nothing, itself
        // included; 12 and 13 ignore each other but each still collides with its own kind.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                Assert.Equal(a != 11 && b != 11 && !(a == 12 && b == 13) && !(a == 13 && b == 12), s.LayersCollide(a, b));
    }

    [Fact]
    public void Comments_trailing_commas_and_ignored_pairs()
    {
        var s = PhysicsSettings.Parse("""
            { // settings
              "format": 1,
              "raysHitTriggers": false,
              "ignoreCollisions": [[8, 10], [2, 2],],
            }
            """, "physics.json");
        Assert.False(s.RaysHitTriggers);
        // The text lists [8, 10] and the question is asked as (10, 8): an ignored pair holds both
        // ways round.
        Assert.False(s.LayersCollide(10, 8));
        // A pair of equal layers switches off collisions within that layer only, so 2 against 8
        // still collides below.
        Assert.False(s.LayersCollide(2, 2));
        Assert.True(s.LayersCollide(8, 8));
        Assert.True(s.LayersCollide(2, 8));
    }

    [Theory]
    [InlineData("""{"format": 1, "ignoreCollisions": [[8, 40]]}""", "physics.json: $.ignoreCollisions[0][1] must be a layer from 0 to 31, got 40")]
    [InlineData("""{"format": 1, "raysHitTriggers": "yes"}""", "physics.json: $.raysHitTriggers must be true or false")]
    [InlineData("""{"format": 2}""", "physics.json: $.format format 2 is not known (expected 1)")]
    [InlineData("""{"raysHitTriggers": true}""", "physics.json: $.format is missing")]
    [InlineData("""{"format": 1, "gravity": 3}""", "physics.json: $.gravity is not a known setting")]
    [InlineData("""{"format": 1, "ignoreCollisions": [8]}""", "physics.json: $.ignoreCollisions[0] must be a pair of layers such as [8, 10]")]
    public void Errors_name_the_file_and_the_json_path(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => PhysicsSettings.Parse(json, "physics.json"));
        // The whole message is compared, so rewording an error in the parser means changing it
        // here too.
        Assert.Equal(message, e.Message);
    }
}
