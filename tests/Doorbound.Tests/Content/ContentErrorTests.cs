/*
 * Feeds broken scenes, prefabs and materials to the content library and checks that each problem
 * is reported with its file, JSON path and a telling message. The constructor writes the shared
 * prefabs and materials, and each test writes its own scene to one fixed path before loading or
 * building it. The large table covers one kind of mistake per row. The later tests cover several
 * mistakes in one file, and a component type the registry does not hold.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each row of the table, so no case
    /// sees a scene written by another.
    /// </summary>
    private readonly TempContent _content = new();

    public ContentErrorTests()
    {
        // The root has a Walker while its child Model has none. The override rows need both: Model
        // exists as a target, but changing a Walker there must fail, and so must looking for a
        // child below it.
        _content.Write("prefabs/enemy.json", """
            { "format": 1, "root": { "name": "Enemy", "components": [ { "type": "Walker" } ], "children": [ { "name": "Model" } ] } }
            """);
        // The Walker sits on the prefab's root, so the first ".." already steps out of the prefab.
        // The problem must be reported in this file and not in the scene that uses it.
        _content.Write("prefabs/leaky.json", """
            { "format": 1, "root": { "name": "Leaky", "components": [ { "type": "Walker", "target": "../Outside" } ] } }
            """);
        // The row that uses this prefab has a real /Level/Door in its scene. The path must fail
        // all the same, because inside a prefab "/" starts at the prefab's own root, here /Abs.
        _content.Write("prefabs/absolute.json", """
            { "format": 1, "root": { "name": "Abs", "components": [ { "type": "Walker", "target": "/Level/Door" } ] } }
            """);
        // This prefab and the next include each other. Starting from a.json the chain runs a, b,
        // a, so the cycle is reported in b.json, at the child that closes it.
        _content.Write("prefabs/a.json", """{ "format": 1, "root": { "prefab": "prefabs/b.json" } }""");
        _content.Write("prefabs/b.json", """{ "format": 1, "root": { "name": "B", "children": [ { "prefab": "prefabs/a.json" } ] } }""");
        // This material and the next one exist and are named correctly by the scene, so the
        // problem must be placed in the material's own file.
        _content.Write("materials/badshader.json", """{ "format": 1, "shader": "lit/../x" }""");
        // G is not a hexadecimal digit, so the value has the right length but is no colour.
        _content.Write("materials/badcolor.json", """{ "format": 1, "shader": "lit", "colors": { "_Color": "#GG0000" } }""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Rows that expect this path blame the scene itself; the others name the prefab or material
    /// where the mistake is written.
    /// </summary>
    private const string Scene = "scenes/case.json";

    /// <summary>A scene whose only object carries one Walker with the given settings.</summary>
    private static string WalkerWith(string settings) =>
        $$"""{ "format": 1, "objects": [ { "name": "Door" }, { "name": "W", "components": [ { "type": "Walker", {{settings}} } ] } ] }""";

    /// <summary>
    /// Takes the inside of the array, so a row can pass several objects separated by commas, or
    /// something that is no object at all, such as 7.
    /// </summary>
    private static string Objects(string objects) => $$"""{ "format": 1, "objects": [ {{objects}} ] }""";

    /// <summary>
    /// WalkerWith puts Door at index 0 and the Walker's object W at index 1, hence the many paths
    /// starting with objects[1].components[0]. The number rows probe separate limits: 3000000000 is
    /// a whole number above the int maximum of 2147483647; 1e39 fits a double but not a float,
    /// which ends near 3.4e38; 1e400 is beyond a double too and gets another message. A missing key
    /// is reported at the object that lacks it, a wrong value at the value itself.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // scene text, file of the problem, JSON path, what the message says
        { Objects("""{ "name": "W", "components": [ { "type": "Walkr" } ] }"""), Scene, "objects[0].components[0].type", "unknown component type 'Walkr' (did you mean 'Walker'?)" },
        { Objects("""{ "name": "W", "components": [ { "type": "System.IO.File" } ] }"""), Scene, "objects[0].components[0].type", "unknown component type 'System.IO.File'" },
        { Objects("""{ "name": "W", "components": [ { "type": "World" } ] }"""), Scene, "objects[0].components[0].type", "unknown component type 'World'" },
        { Objects("""{ "name": "W", "components": [ { "type": "ContentFixtures" } ] }"""), Scene, "objects[0].components[0].type", "unknown component type" },
        { Objects("""{ "name": "W", "components": [ { "lives": 2 } ] }"""), Scene, "objects[0].components[0]", "\"type\" is missing" },
        { WalkerWith("\"_runSped\": 1"), Scene, "objects[1].components[0]._runSped", "Walker has no setting '_runSped' (did you mean '_runSpeed'?)" },
        { WalkerWith("\"_notASetting\": 1"), Scene, "objects[1].components[0]._notASetting", "Walker has no setting '_notASetting'" },
        { WalkerWith("\"_runSpeed\": \"fast\""), Scene, "objects[1].components[0]._runSpeed", "expected a number, found the string \"fast\"" },
        { WalkerWith("\"lives\": 1.5"), Scene, "objects[1].components[0].lives", "expected a whole number, found the number 1.5" },
        { WalkerWith("\"lives\": 3000000000"), Scene, "objects[1].components[0].lives", "is out of range (-2147483648 to 2147483647)" },
        { WalkerWith("\"_runSpeed\": 1e39"), Scene, "objects[1].components[0]._runSpeed", "out of range for a float" },
        { WalkerWith("\"_runSpeed\": 1e400"), Scene, "objects[1].components[0]._runSpeed", "too large" },
        { WalkerWith("\"brave\": 1"), Scene, "objects[1].components[0].brave", "expected true or false" },
        { WalkerWith("\"mood\": \"angry\""), Scene, "objects[1].components[0].mood", "'angry' is not a Mood (did you mean 'Angry'?)" },
        { WalkerWith("\"mood\": 1"), Scene, "objects[1].components[0].mood", "expected a Mood by name" },
        { WalkerWith("\"offset\": [1, 2]"), Scene, "objects[1].components[0].offset", "[x, y, z]" },
        { WalkerWith("\"offset\": [1, \"2\", 3]"), Scene, "objects[1].components[0].offset[1]", "expected a number" },
        { WalkerWith("\"tint\": \"red\""), Scene, "objects[1].components[0].tint", "\"#RRGGBB\"" },
        { WalkerWith("\"weights\": 1"), Scene, "objects[1].components[0].weights", "a list of Single" },
        { WalkerWith("\"table\": {}"), Scene, "objects[1].components[0].table", "cannot be written in a file" },
        { WalkerWith("\"target\": \"/Nowhere\""), Scene, "objects[1].components[0].target", "no object at '/Nowhere': the scene has no root object 'Nowhere'" },
        { WalkerWith("\"target\": \"/Door/Knob\""), Scene, "objects[1].components[0].target", "'Door' has no child 'Knob'" },
        { WalkerWith("\"target\": \"../../Up\""), Scene, "objects[1].components[0].target", "goes above the scene's root objects" },
        { WalkerWith("\"target\": 5"), Scene, "objects[1].components[0].target", "expected an object path" },
        { WalkerWith("\"target\": \"/Door//Knob\""), Scene, "objects[1].components[0].target", "is not an object path" },
        { WalkerWith("\"waypoints\": [\"/Door\", \"/Gone\"]"), Scene, "objects[1].components[0].waypoints[1]", "no object at '/Gone'" },
        { WalkerWith("\"buddy\": \"/Door\""), Scene, "objects[1].components[0].buddy", "'/Door' has no Walker" },
        { WalkerWith("\"anyComponent\": { \"path\": \"/W\", \"component\": \"Camra\" }"), Scene, "objects[1].components[0].anyComponent.component", "unknown component type 'Camra' (did you mean 'Camera'?)" },
        { WalkerWith("\"buddy\": { \"path\": \"/W\", \"component\": \"Probe\" }"), Scene, "objects[1].components[0].buddy.component", "a Probe cannot go in a setting of type Walker" },
        { WalkerWith("\"bulletTemplate\": { \"prefab\": \"prefabs/none.json\" }"), Scene, "objects[1].components[0].bulletTemplate", "prefab 'prefabs/none.json' does not exist" },
        { WalkerWith("\"material\": \"materials/none.json\""), Scene, "objects[1].components[0].material", "Material 'materials/none.json' does not exist" },
        { WalkerWith("\"material\": \"../../etc/passwd\""), Scene, "objects[1].components[0].material", "leaves content/" },
        { WalkerWith("\"material\": \"/etc/passwd\""), Scene, "objects[1].components[0].material", "is a rooted path" },
        { WalkerWith("\"material\": \"materials/badshader.json\""), "materials/badshader.json", "shader", "is not a shader name" },
        { WalkerWith("\"material\": \"materials/badcolor.json\""), "materials/badcolor.json", "colors._Color", "\"#RRGGBB\"" },
        { Objects("""{ "prefab": "../../etc/passwd" }"""), Scene, "objects[0].prefab", "leaves content/" },
        { Objects("""{ "prefab": "prefabs\\enemy.json" }"""), Scene, "objects[0].prefab", "write paths with '/'" },
        { Objects("""{ "prefab": "prefabs/missing.json" }"""), Scene, "objects[0].prefab", "prefab 'prefabs/missing.json' does not exist" },
        { Objects("""{ "prefab": "prefabs/a.json" }"""), "prefabs/b.json", "root.children[0].prefab", "prefab cycle: prefabs/a.json -> prefabs/b.json -> prefabs/a.json" },
        { Objects("""{ "prefab": "prefabs/leaky.json" }"""), "prefabs/leaky.json", "root.components[0].target", "leaves the prefab" },
        { Objects("""{ "name": "Level", "children": [ { "name": "Door" } ] }, { "prefab": "prefabs/absolute.json" }"""), "prefabs/absolute.json", "root.components[0].target", "paths from '/' in a prefab start at its root '/Abs'" },
        { Objects("""{ "prefab": "prefabs/enemy.json", "overrides": [ { "target": "Model/Nope", "active": false } ] }"""), Scene, "objects[0].overrides[0].target", "no object at 'Model/Nope' in prefabs/enemy.json: 'Model' has no child 'Nope'" },
        { Objects("""{ "prefab": "prefabs/enemy.json", "overrides": [ { "target": "Model", "components": [ { "type": "Walker" } ] } ] }"""), Scene, "objects[0].overrides[0].components[0].type", "'Enemy/Model' has no Walker to change; list it under addComponents to add one" },
        { Objects("""{ "prefab": "prefabs/enemy.json", "overrides": [ { "active": false } ] }"""), Scene, "objects[0].overrides[0]", "\"target\" is missing" },
        { Objects("""{ "prefab": "prefabs/enemy.json", "remove": [ "../Model" ] }"""), Scene, "objects[0].remove[0]", "must be a path inside the prefab" },
        { Objects("""{ "name": "Door" }, { "name": "Door" }, { "name": "W", "components": [ { "type": "Walker", "target": "/Door" } ] }"""), Scene, "objects[2].components[0].target", "'/Door' is ambiguous: the scene has 2 root objects named 'Door'" },
        { Objects("""{ "name": "L", "children": [ { "name": "D" }, { "name": "D" } ] }, { "name": "W", "components": [ { "type": "Walker", "target": "/L/D" } ] }"""), Scene, "objects[1].components[0].target", "'L' has 2 children named 'D'" },
        { Objects("""{ "name": "W", "postion": [1, 2, 3] }"""), Scene, "objects[0].postion", "unknown key 'postion'" },
        { Objects("""{ "name": "W", "transform": { "postion": [1, 2, 3] } }"""), Scene, "objects[0].transform.postion", "unknown key 'postion' (did you mean 'position'?)" },
        { Objects("""{ "name": "W", "overrides": [] }"""), Scene, "objects[0].overrides", "only a prefab instance has it" },
        { Objects("""{ "layer": 1 }"""), Scene, "objects[0]", "\"name\" is missing" },
        { Objects("""{ "name": "a/b" }"""), Scene, "objects[0].name", "cannot be an object name" },
        { Objects("""{ "name": "W", "layer": 40 }"""), Scene, "objects[0].layer", "out of range (0 to 31)" },
        { Objects("""{ "name": "W", "name": "V" }"""), Scene, "objects[0].name", "'name' is written twice" },
        { Objects("""7"""), Scene, "objects[0]", "expected an object (a JSON object), found the number 7" },
        { """{ "objects": [] }""", Scene, "$", "\"format\" is missing" },
        { """{ "format": 2, "objects": [] }""", Scene, "format", "format 2 is not readable here" },
        { """{ "format": 1 }""", Scene, "$", "\"objects\" is missing" },
        { """{ "format": 1, "objects": {} }""", Scene, "objects", "expected the scene's objects (a JSON array)" },
        { """{ "format": 1, "objects": [], "extra": 1 }""", Scene, "extra", "unknown key 'extra'" },
        { """[]""", Scene, "$", "expected a scene (a JSON object)" },
        { """{ "format": 1, "objects": [ """, Scene, "$", "malformed JSON (line 1" },
    };

    /// <summary>
    /// The four strings of a row fill the parameters by position: scene text, file, JSON path,
    /// message part.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenInputSaysWhereAndWhat(string scene, string file, string jsonPath, string message)
    {
        _content.Write(Scene, scene);
        var world = new World();
        // Each row must throw, including the one whose JSON breaks off in the middle.
        var e = Assert.Throws<ContentException>(() => _content.Library().LoadScene(world, Scene));
        // A failed load must leave the world untouched. In the WalkerWith rows the Door object is
        // valid, yet it may not appear either, so loading is all or nothing.
        Assert.Empty(world.RootObjects);
        // File and path must match exactly, while the message only has to contain the given part.
        // Further errors beside the expected one do not fail the row.
        Assert.Contains(e.Errors, x => x.File == file && x.JsonPath == jsonPath && x.Message.Contains(message));
        // The line an engineer reads is "file: json.path: message".
        Assert.Contains($"{file}: {jsonPath}: ", e.Message);
    }

    [Fact]
    public void EveryProblemOfAFileIsReportedAtOnce()
    {
        // Four independent mistakes in one component: a wrong type, an unknown enum name, a path
        // to nowhere and a misspelled setting. None of them may hide the others.
        _content.Write(Scene, WalkerWith("\"lives\": true, \"mood\": \"Sleepy\", \"target\": \"/Gone\", \"_runSped\": 1"));
        var e = Assert.Throws<ContentException>(() => _content.Library().BuildScene(Scene));
        // The sequence is compared as a whole, so order and number count. The target is written
        // third but reported last, after the misspelled setting that follows it in the text; a
        // change to when object paths are resolved would show up here.
        Assert.Equal(
            new[] { "objects[1].components[0].lives", "objects[1].components[0].mood", "objects[1].components[0]._runSped", "objects[1].components[0].target" },
            e.Errors.Select(x => x.JsonPath));
    }

    [Fact]
    public void ASceneCannotNameATypeOutsideTheRegistryEvenIfItIsAComponent()
    {
        // Probe is a real component of an assembly of ours, but this library's registry does not hold it.
        _content.Write(Scene, Objects("""{ "name": "P", "components": [ { "type": "Probe" } ] }"""));
        // Only the engine's assembly is registered. Other tests use a library from TempContent,
        // which does know the test components.
        var registry = new ComponentRegistry().RegisterAssembly(typeof(World).Assembly);
        var e = Assert.Throws<ContentException>(() => new ContentLibrary(_content.Root, registry).BuildScene(Scene));
        // Single demands exactly one error and returns it. The message is compared in full, so no
        // "did you mean" hint may follow the unknown name.
        Assert.Equal("unknown component type 'Probe'", Assert.Single(e.Errors).Message);
    }
}
