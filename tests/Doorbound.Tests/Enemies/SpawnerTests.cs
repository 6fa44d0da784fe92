/*
 * Checks when a spawner copies its template, where the copies stand and how it refuses a bad
 * interval, in a bare World whose frame time the test picks. Build sets the private fields before
 * spawning the object. The template itself never enters the world, so Crates finds nothing but
 * copies.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Enemies;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Enemies;

/// <summary>When the spawner copies its template and where the copies stand.</summary>
public sealed class SpawnerTests
{
    private static (World World, SceneObject Spawner) Build(float spawnTime, float frameTime, float heading = 0)
    {
        var world = new World(new WorldOptions { FrameTime = frameTime });
        var template = new SceneObject("Crate"); // detached: the prefab template a scene file would name
        var o = new SceneObject("Spawner");
        o.Position = new Vec3(1, 2, 3);
        o.Rotation = Quat.Euler(0, heading, 0);
        var spawner = o.Add<Spawner>();
        GameScene.Set(spawner, "_spawnedObject", template);
        GameScene.Set(spawner, "_spawnTime", spawnTime);
        world.Spawn(o);
        return (world, o);
    }

    private static List<SceneObject> Crates(World w) => w.RootObjects.Where(r => r.Name == "Crate").ToList();

    [Fact]
    public void One_second_at_quarter_second_frames_spawns_at_the_fifth_step_and_every_fourth_after()
    {
        var (world, _) = Build(1f, 0.25f);
        var counts = new List<int>();
        for (int i = 0; i < 13; i++)
        {
            world.Step();
            counts.Add(Crates(world).Count);
        }

        // Four frames of 0.25 seconds make up the interval of 1, counted from the first step:
        // copies appear at steps 5, 9 and 13, which is why 13 steps are run.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3], counts);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void A_copy_stands_one_unit_ahead_of_the_spawner_and_upright(float heading)
    {
        var (world, spawner) = Build(0.1f, 0.05f, heading);
        // The interval is two frames of 0.05, so the first copy is due at step 3 and the second
        // not before step 5.
        world.Step(3);

        var crate = Assert.Single(Crates(world));
        Assert.True(Vec3.Distance(spawner.Position + spawner.Forward, crate.Position) < 1e-5f, crate.Position.ToString());
        // The copy takes the spawner's heading for its position but not for its own rotation.
        Assert.True(Quat.Angle(Quat.Identity, crate.Rotation) < 1e-3f);
        Assert.Null(crate.Parent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_interval_of_zero_or_less_is_refused_with_one_line_and_spawns_nothing(float spawnTime)
    {
        var (world, _) = Build(spawnTime, 0.02f);
        world.Step(20);

        Assert.Empty(Crates(world));
        var line = Assert.Single(world.LogCapture!.Messages, m => m.Contains("_spawnTime"));
        // A single message after 20 steps: the interval is refused once, not again in each frame.
        Assert.Equal($"Spawner on '/Spawner': _spawnTime is {spawnTime}, it must be greater than 0; nothing is spawned", line);
    }
}
