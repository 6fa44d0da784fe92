/*
 * Loads whole scenes from disk into a World and checks the objects, values and references that
 * come out. The constructor writes the shared prefabs and a material, and each test adds its own
 * scene. Some tests load straight through the library's LoadScene; the others install the scenes
 * listed in build.json and load them by index. Together they pin down the order of loading: a
 * scene is checked as a whole, its objects are built and wired, and only then do creation
 * callbacks run.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Tests.Content;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TempContent _content = new();

    public SceneLoadingTests()
    {
        // Its lives value of 1 is the baseline that the override to 7 in the two-enemy scene is
        // compared with.
        _content.Write("prefabs/head.json", """
            { "format": 1, "root": { "name": "Head", "components": [ { "type": "Walker", "lives": 1 } ] } }
            """);
        // A prefab with a nested prefab, a relative component reference and an absolute one from its own root.
        _content.Write("prefabs/enemy.json", """
            {
              "format": 1,
              // comments and trailing commas are fine
              "root": {
                "name": "Enemy",
                "components": [ { "type": "Walker", "_runSpeed": 3, "buddy": "Model/Head", "target": "/Enemy/Model", } ],
                "children": [
                  { "name": "Model", "children": [ { "prefab": "prefabs/head.json" }, { "name": "Hat" } ] },
                ],
              },
            }
            """);
        // The target names the prefab's own root, which shows later that a copy refers to itself
        // and not to the template.
        _content.Write("prefabs/bullet.json", """
            { "format": 1, "root": { "name": "Bullet", "components": [ { "type": "Walker", "title": "bullet", "target": "/Bullet" } ] } }
            """);
        _content.Write("materials/red.json", """
            { "format": 1, "shader": "lit", "colors": { "_Color": [1, 0, 0, 1] }, "floats": { "dis": 0.25 }, "ints": { "displayMask": 1 }, "vectors": { "dir": [0, 1, 0] } }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Enemy A uses each kind of change an instance can make here, on its root and on an object of
    /// the nested head prefab, while Enemy B only takes a new name. Whatever differs between the
    /// two must come from A's entry. The trailing commas are deliberate and have to be accepted.
    /// </summary>
    private const string TwoEnemies = """
        {
          "format": 1,
          "objects": [
            { "name": "Door", "transform": { "position": [5, 0, 0] } },
            {
              "prefab": "prefabs/enemy.json",
              "name": "Enemy A",
              "transform": { "position": [1, 2, 3] },
              "components": [ { "type": "Walker", "_runSpeed": 5, "target": "/Door" } ],
              "children": [ { "name": "Badge" } ],
              "overrides": [
                { "target": "Model/Head", "components": [ { "type": "Walker", "lives": 7 } ], "transform": { "scale": [2, 2, 2] } },
              ],
              "remove": [ "Model/Hat" ],
            },
            { "prefab": "prefabs/enemy.json", "name": "Enemy B" },
          ],
        }
        """;

    [Fact]
    public void NestedPrefabsWithOverridesLoadIntoTheExpectedObjects()
    {
        _content.Write("scenes/level.json", TwoEnemies);
        var world = new World();
        _content.Library().LoadScene(world, "scenes/level.json");

        var a = world.FindObject("/Enemy A")!;
        var b = world.FindObject("/Enemy B")!;
        Assert.Equal(new Vec3(1, 2, 3), a.Position);
        // Three values are possible for the speed: 2 from the field's initial value, 3 from the
        // prefab and 5 from the scene. The scene wins for A, and B keeps the prefab's.
        Assert.Equal(5f, a.Get<Walker>()!.RunSpeed);
        Assert.Equal(3f, b.Get<Walker>()!.RunSpeed);

        // The override on the nested prefab's object changes that instance only.
        Assert.Equal(7, world.FindObject("/Enemy A/Model/Head")!.Get<Walker>()!.lives);
        Assert.Equal(new Vec3(2, 2, 2), world.FindObject("/Enemy A/Model/Head")!.LocalScale);
        Assert.Equal(1, world.FindObject("/Enemy B/Model/Head")!.Get<Walker>()!.lives);

        // References inside the prefab point into each instance; the scene's override points at the scene's door.
        Assert.Same(world.FindObject("/Door"), a.Get<Walker>()!.target);
        // The prefab wrote "/Enemy/Model", yet the instance is called Enemy B. Inside a prefab the
        // first name stands for the prefab's own root, so the reference still holds after a
        // rename.
        Assert.Same(world.FindObject("/Enemy B/Model"), b.Get<Walker>()!.target);
        // The prefab wrote "Model/Head" without a leading slash, so it is looked up from the
        // object that holds the component. The field is a Walker, so the path yields that object's
        // Walker and not the object.
        Assert.Same(world.FindObject("/Enemy A/Model/Head")!.Get<Walker>(), a.Get<Walker>()!.buddy);
        Assert.Same(world.FindObject("/Enemy B/Model/Head")!.Get<Walker>(), b.Get<Walker>()!.buddy);

        // Children removed and added by the instance.
        Assert.Null(world.FindObject("/Enemy A/Model/Hat"));
        Assert.NotNull(world.FindObject("/Enemy B/Model/Hat"));
        Assert.NotNull(world.FindObject("/Enemy A/Badge"));
        // Roots keep the order of the file.
        Assert.Equal(new[] { "Door", "Enemy A", "Enemy B" }, world.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void EveryValueKindReachesItsField()
    {
        // Each setting gets a value different from the field's initial one, so a setting that was
        // skipped would show; buddy is the exception, written as null to show that null is
        // accepted. The private field is set under its exact name, "_hidden".
        _content.Write("scenes/values.json", """
            {
              "format": 1,
              "objects": [
                { "name": "P1" }, { "name": "P2" },
                {
                  "name": "W", "layer": 8, "active": true,
                  "transform": { "rotation": [0, 90, 0] },
                  "components": [ {
                    "type": "Walker", "_hidden": 4, "brave": true, "title": "hi", "size": [1, 2], "offset": [1, 2, 3],
                    "facing": [0, 90, 0], "tint": "#FF000080", "mood": "Angry", "waypoints": ["/P1", "/P2"],
                    "weights": [0.5, 1.5], "material": "materials/red.json", "bulletTemplate": { "prefab": "prefabs/bullet.json" },
                    "anyComponent": { "path": "/W", "component": "Walker" }, "buddy": null,
                  } ],
                },
              ],
            }
            """);
        var world = new World();
        _content.Library().LoadScene(world, "scenes/values.json");
        var w = world.FindObject("/W")!.Get<Walker>()!;
        Assert.Equal(8, w.Owner.Layer);
        Assert.Equal(4, w.Hidden);
        Assert.True(w.brave);
        Assert.Equal("hi", w.title);
        Assert.Equal(new Vec2(1, 2), w.size);
        Assert.Equal(new Vec3(1, 2, 3), w.offset);
        // Three numbers in the file are Euler angles in degrees. The comparison is by angle, with
        // a small tolerance, because rounding can make the components differ slightly.
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), w.facing) < 0.01f);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), w.Owner.Rotation) < 0.01f);
        // The last pair of the hex colour is alpha: 80 in hex is 128.
        Assert.Equal(Rgba.FromBytes(255, 0, 0, 128), w.tint);
        Assert.Equal(Mood.Angry, w.mood);
        Assert.Equal(new[] { world.FindObject("/P1"), world.FindObject("/P2") }, w.waypoints);
        Assert.Equal(new[] { 0.5f, 1.5f }, w.weights);
        // The field accepts any component, so the file has to name the type beside the path. This
        // one points back at the Walker that holds it.
        Assert.Same(w, w.anyComponent);
        Assert.Null(w.buddy);
        Assert.Equal(9f, w.NotASetting);

        var m = w.material!;
        Assert.Equal("lit", m.Shader);
        Assert.Equal(Rgba.Red, m.Color);
        Assert.Equal(0.25f, m.GetFloat("dis"));
        Assert.Equal(1, m.GetInt("displayMask"));
        Assert.Equal(Vec3.Up, m.GetVector("dir"));

        // The template is outside the world until a spawner copies it; its own reference follows the copy.
        var template = w.bulletTemplate!;
        // The template is a built object with its settings filled in, but it belongs to no world,
        // so searches in the world do not find its Walker.
        Assert.Null(template.World);
        Assert.DoesNotContain(world.FindAll<Walker>(), x => x.title == "bullet");
        var copy = world.Copy(template, new Vec3(4, 0, 0));
        // In the template, target is the template's own root. Copying must redirect it to the new
        // root, or every bullet would refer to the shared template.
        Assert.Same(copy, copy.Get<Walker>()!.target);
        Assert.Equal(new Vec3(4, 0, 0), copy.Position);
        Assert.Single(world.FindAll<Walker>(), x => x.title == "bullet");
    }

    [Fact]
    public void CreationCallbacksRunAfterEveryReferenceIsWired()
    {
        // The probe comes first in the file, so it is created before the walker it refers to.
        _content.Write("scenes/probe.json", """
            { "format": 1, "objects": [
                { "name": "Probe", "components": [ { "type": "Probe", "other": "/Walker" } ] },
                { "name": "Walker", "components": [ { "type": "Walker" } ] } ] }
            """);
        var world = new World();
        _content.Library().LoadScene(world, "scenes/probe.json");
        // The probe's OnCreate runs once and records what it sees. The Walker's object comes later
        // in the file, so this is true only if all objects were built, wired and placed in the
        // world before the first callback.
        Assert.True(world.FindFirst<Probe>()!.sawWiredAtCreate);
    }

    [Fact]
    public void ScenesLoadByBuildIndexAndAReloadDoesNotReadTheDiskAgain()
    {
        _content.Write("scenes/loader.json", """{ "format": 1, "objects": [ { "name": "Loader" } ] }""");
        _content.Write("scenes/level.json", TwoEnemies);
        _content.Write("build.json", """{ "format": 1, "scenes": ["scenes/loader.json", "scenes/level.json"] }""");
        var world = new World();
        // Install reads the build list and hands its scenes to the world, after which they load by
        // their position in that list. A scene's name is its file name without folder and
        // extension.
        var library = ContentScenes.Install(world, _content.Root, TempContent.Registry());
        Assert.Equal(new[] { "loader", "level" }, world.Scenes.BuildOrder.Select(s => s.Name));

        world.Scenes.LoadNow(0);
        world.Scenes.LoadNow(1);
        // Kept across the reload to prove that the old object is destroyed and a new one takes its
        // place.
        var first = world.FindObject("/Enemy A");
        // Counted after both scenes have been loaded once, so any later rise would mean that a
        // reload went to disk.
        int reads = library.FilesRead;
        world.Scenes.LoadNow(0);
        world.Scenes.LoadNow(1);

        Assert.Equal(reads, library.FilesRead);
        var second = world.FindObject("/Enemy A")!;
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
        // The override is applied again on the reload, although the scene came from memory.
        Assert.Equal(7, world.FindObject("/Enemy A/Model/Head")!.Get<Walker>()!.lives);
        // Loading the level replaced the loader scene, so its object is gone.
        Assert.Null(world.FindObject("/Loader"));
    }

    [Fact]
    public void ABrokenSceneCreatesNothingAndReportsEveryProblem()
    {
        // Holds four different mistakes: a misspelt type, a value of the wrong kind, a path to no
        // object, and a path to an object without the wanted component. The last two can only be
        // judged against the scene's whole object tree.
        _content.Write("scenes/broken.json", """
            { "format": 1, "objects": [
                { "name": "A", "components": [ { "type": "Walkr" }, { "type": "Walker", "lives": "many", "target": "/Nowhere" } ] },
                { "name": "B", "components": [ { "type": "Probe", "other": "/B" } ] } ] }
            """);
        _content.Write("build.json", """{ "format": 1, "scenes": ["scenes/broken.json"] }""");
        var world = new World();
        ContentScenes.Install(world, _content.Root, TempContent.Registry());
        // Loading by index does not throw for a broken scene; the problems go to the world's log,
        // where the test reads them.
        world.Scenes.LoadNow(0);

        // Both objects have valid names and B exists as a target, yet neither is created: one
        // problem anywhere holds back the entire scene.
        Assert.Empty(world.RootObjects);
        var log = string.Join("\n", world.LogCapture!.Messages);
        Assert.Contains("scenes/broken.json: objects[0].components[0].type: unknown component type 'Walkr' (did you mean 'Walker'?)", log);
        Assert.Contains("scenes/broken.json: objects[0].components[1].lives: expected a whole number, found the string \"many\"", log);
        Assert.Contains("scenes/broken.json: objects[0].components[1].target: no object at '/Nowhere'", log);
        // The object '/B' does exist but carries only a Probe, so the message names the missing
        // component instead of a missing object.
        Assert.Contains("scenes/broken.json: objects[1].components[0].other: '/B' has no Walker", log);
    }
}
