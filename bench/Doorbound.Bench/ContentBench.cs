/*
 * Times one generated scene three ways: parsed from files, rebuilt from files already parsed, and
 * spawned into a world. Setup writes the materials, prefabs and scene under a temporary folder,
 * and the benchmarks share one library over it. ParseAndBuild empties that library's cache and its
 * own build fills it again, so the other two find it filled whatever runs before them.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Bench;

/// <summary>
/// A generated level of about 560 objects (40 prefab instances with nested prefabs and overrides,
/// plus 200 boxes with labels): parsing and building it from disk, and building it again from the cache.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private string _root = null!;
    private ContentLibrary _library = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The GUID keeps runs apart; Cleanup relies on "content" sitting one level below that
        // unique folder.
        _root = Path.Combine(Path.GetTempPath(), "doorbound-bench-" + Guid.NewGuid().ToString("N"), "content");
        Write("materials/lit_white.json", """{ "format": 1, "shader": "lit", "colors": { "_Color": "#FFFFFF" } }""");
        Write("prefabs/head.json", """
            { "format": 1, "root": { "name": "Head", "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "sharedMaterials": ["materials/lit_white.json"] } ] } }
            """);
        Write("prefabs/enemy.json", """
            { "format": 1, "root": { "name": "Enemy",
              "components": [ { "type": "MeshRenderer", "mesh": "Capsule", "sharedMaterials": ["materials/lit_white.json"] } ],
              "children": [ { "name": "Model", "children": [ { "prefab": "prefabs/head.json" }, { "name": "Hat" }, { "name": "Gun" } ] } ] } }
            """);
        var scene = new StringBuilder("{ \"format\": 1, \"objects\": [\n");
        scene.Append("""{ "name": "Main Camera", "transform": { "position": [0, 1, -10] }, "components": [ { "type": "Camera" } ] },""");
        scene.Append("""{ "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [ { "name": "Title", "components": [ { "type": "UIText", "text": "Level 1", "color": "#FFCC00" } ] } ] },""");
        // Each instance comes to four objects: Enemy, Model, Head and Gun, with Hat removed. The
        // override finds Model/Head by the nested prefab's root name. Yaw goes up in steps of 9
        // degrees, so Enemy 39 stands at x = 39 turned 351.
        for (int i = 0; i < 40; i++)
            scene.Append($$"""
                { "prefab": "prefabs/enemy.json", "name": "Enemy {{i}}", "transform": { "position": [{{i}}, 0, 0], "rotation": [0, {{i * 9}}, 0] },
                  "overrides": [ { "target": "Model/Head", "transform": { "scale": [1.5, 1.5, 1.5] } } ], "remove": ["Model/Hat"] },
                """);
        scene.Append("""{ "name": "Level", "children": [""");
        // Boxes fill a grid 20 wide and 10 high, with every third on layer 8: Box 45 is at (5, 2)
        // on layer 8, Box 47 at (7, 2) on layer 0.
        for (int i = 0; i < 200; i++)
            scene.Append($$"""
                { "name": "Box {{i}}", "layer": {{(i % 3 == 0 ? 8 : 0)}}, "transform": { "position": [{{i % 20}}, {{i / 20}}, 0], "scale": [1, 0.5, 1] },
                  "components": [ { "type": "MeshRenderer", "mesh": "Box", "sharedMaterials": ["materials/lit_white.json"] } ],
                  "children": [ { "name": "Label", "components": [ { "type": "UIText", "text": "{{i}}", "outlineColor": [0, 0, 0, 1] } ] } ] },
                """);
        // Closes Level's children, Level, the object list and the document. The last box ends in a
        // comma, so the scene needs a reader that accepts trailing commas.
        scene.Append("] } ] }");
        Write("scenes/large.json", scene.ToString());
        _library = new ContentLibrary(_root);
        // Fills the cache, so RebuildFromCache and BuildAndSpawn don't pay for parsing in their
        // first operation.
        _library.BuildScene("scenes/large.json");
    }

    /// <summary>
    /// Deletes the parent of the content root, since removing the root alone would leave the GUID
    /// folder behind.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(Path.GetDirectoryName(_root)!, recursive: true);

    private void Write(string relative, string text)
    {
        var full = Path.Combine(_root, relative);
        // WriteAllText does not create folders, so the file's own is made first; one that exists
        // already is left as it is.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Reads, parses, validates and builds the scene with an empty cache.</summary>
    [Benchmark]
    public int ParseAndBuild()
    {
        // Cleared in every operation, or only the first would parse.
        _library.ClearCache();
        return _library.BuildScene("scenes/large.json").Count;
    }

    /// <summary>Builds the scene again from the parsed files (what a level reload costs).</summary>
    [Benchmark]
    public int RebuildFromCache() => _library.BuildScene("scenes/large.json").Count;

    /// <summary>Builds from the cache and spawns into a fresh world, creation callbacks included.</summary>
    [Benchmark]
    public int BuildAndSpawn()
    {
        // A new world each time keeps objects from piling up between operations; making it is part
        // of the figure.
        var world = new World(new WorldOptions { CaptureLog = false });
        return _library.LoadScene(world, "scenes/large.json").Count;
    }
}
