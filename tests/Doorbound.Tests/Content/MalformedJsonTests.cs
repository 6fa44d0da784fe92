/*
 * Feeds damaged scene files to the content library and requires that each either loads or fails
 * with a ContentException whose problems carry a file and a place. The cases start from one valid
 * scene, which is cut short or has single values replaced, and are joined by hand-written shapes
 * and raw bytes. All of them go through Load, which overwrites the same scene file and builds it
 * with a new library. Any other exception escapes Load and fails the test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

/// <summary>A generated corpus of broken files: each one gives content problems, never another exception.</summary>
public sealed class MalformedJsonTests : IDisposable
{
    private const string Scene = "scenes/fuzz.json";

    /// <summary>
    /// Nearly every part of this scene is a target for the replacement test, so a kind of value
    /// added here is fuzzed without further work. It has to stay loadable: otherwise the
    /// truncations and replacements would be refused for the wrong reason.
    /// </summary>
    private const string Valid = """
        {
          "format": 1,
          "objects": [
            { "name": "Door", "layer": 2, "transform": { "position": [5, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1] } },
            {
              "name": "W", "active": true,
              "components": [ { "type": "Walker", "_runSpeed": 2.5, "lives": 3, "mood": "Calm", "tint": [1, 0, 0, 1],
                                "target": "/Door", "waypoints": ["/Door"], "weights": [1, 2], "material": "materials/red.json",
                                "bulletTemplate": { "prefab": "prefabs/p.json" }, "anyComponent": { "path": "/W", "component": "Walker" } } ],
              "children": [ { "prefab": "prefabs/p.json", "name": "Child", "overrides": [ { "target": "", "layer": 1 } ], "remove": [] } ]
            }
          ]
        }
        """;

    private readonly TempContent _content = new();

    /// <summary>
    /// The valid scene refers to this material and this prefab, so it could not load without them.
    /// The scenes folder is made here because Load writes with File.WriteAllBytes, which does not
    /// create folders.
    /// </summary>
    public MalformedJsonTests()
    {
        _content.Write("materials/red.json", """{ "format": 1, "shader": "lit", "colors": { "_Color": [1, 0, 0, 1] } }""");
        _content.Write("prefabs/p.json", """{ "format": 1, "root": { "name": "P", "children": [ { "name": "Q" } ] } }""");
        Directory.CreateDirectory(Path.Combine(_content.Root, "scenes"));
    }

    public void Dispose() => _content.Dispose();

    /// <summary>Builds the bytes as the scene file; true when it loaded, false for content problems; anything else fails.</summary>
    private bool Load(byte[] bytes)
    {
        // Takes bytes instead of a string so that invalid UTF-8 and a byte order mark can reach
        // the reader unchanged.
        File.WriteAllBytes(Path.Combine(_content.Root, Scene), bytes);
        try
        {
            // A library does not read a file again once it has it, so each call needs a new one to
            // see the new bytes under the same name.
            _content.Library().BuildScene(Scene);
            return true;
        }
        catch (ContentException e)
        {
            Assert.NotEmpty(e.Errors);
            Assert.All(e.Errors, x => Assert.False(string.IsNullOrEmpty(x.File) || string.IsNullOrEmpty(x.JsonPath)));
            return false;
        }
    }

    [Fact]
    public void TheUnbrokenFileLoads() => Assert.True(Load(Encoding.UTF8.GetBytes(Valid)));

    [Fact]
    public void EveryTruncationIsAContentProblem()
    {
        // With the end trimmed, the last character is the closing brace, so even the longest cut
        // lacks it and cannot be a whole document. The first cut, at length 0, is the empty file.
        var text = Valid.TrimEnd();
        for (int length = 0; length < text.Length; length += 3)
            Assert.False(Load(Encoding.UTF8.GetBytes(text[..length])), $"a file cut at {length} characters loaded");
    }

    /// <summary>
    /// The numbers include ones beyond a type's range: 1e400 is too large for a double, -1e39 for a
    /// float, and the 30-digit integer for a long.
    /// </summary>
    public static TheoryData<string> Replacements => new()
    {
        "null", "true", "-1", "0.5", "1e400", "-1e39", "123456789012345678901234567890", "\"\"", "\"../../etc/passwd\"",
        "\"#12\"", "[]", "[1, 2, 3, 4, 5]", "{}", "{\"prefab\": 3}", "{\"path\": [], \"component\": {}}",
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void ReplacingAnyValueGivesContentProblemsOrALoad(string replacement)
    {
        // Serves only for counting the places. Each round parses its own copy, because a
        // replacement changes the tree, and the same index finds the same place in every copy.
        var original = JsonNode.Parse(Valid)!;
        int count = Walk(original).Count();
        int broken = 0;
        for (int i = 0; i < count; i++)
        {
            var copy = JsonNode.Parse(Valid)!;
            var target = Walk(copy).ElementAt(i);
            // Index 0 is the root, which has no parent to be replaced in; it still counts towards
            // the total.
            if (target.Parent is null) continue;
            target.ReplaceWith(JsonNode.Parse(replacement));
            if (!Load(Encoding.UTF8.GetBytes(copy.ToJsonString()))) broken++;
        }
        // Most places cannot take an arbitrary value; a corpus where none broke would test nothing.
        Assert.True(broken > count / 2, $"{broken} of {count} replacements were refused");
    }

    /// <summary>
    /// Yields a node before its children, in document order. A JSON null is a null reference in
    /// this library, so it is passed over and never becomes a target.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => Enumerable.Empty<JsonNode?>(),
        };
        foreach (var c in children)
            if (c is not null)
                foreach (var d in Walk(c)) yield return d;
    }

    /// <summary>
    /// The deep entries close every bracket they open: Replace turns each of the 100 "]" into "]}",
    /// ending one children array and the object that holds it. Their refusal therefore cannot come
    /// from a missing bracket.
    /// </summary>
    public static TheoryData<string> Shapes => new()
    {
        "", " ", "null", "0", "\"scene\"", "[", "{", "}", "{\"format\": 1, \"objects\": [",
        "{\"format\": 1, \"objects\": [{\"name\": \"A\", \"children\": " + new string('[', 500) + new string(']', 500) + "}]}",
        "{\"format\": 1, \"objects\": [" + string.Concat(Enumerable.Repeat("{\"name\": \"A\", \"children\": [", 100)) + "{\"name\": \"B\"}" + new string(']', 100).Replace("]", "]}") + "]}",
        "{\"format\": 1, \"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Walker\", \"weights\": " + new string('[', 200) + new string(']', 200) + "}]}]}",
        "{\"format\": 1e999, \"objects\": []}",
        "{\"format\": 1, \"objects\": [{\"name\": \"A\", \"layer\": 99999999999999999999999}]}",
        "{\"format\": 1, \"objects\": [{\"name\": \"A\",,}]}",
        "{\"format\": 1, \"objects\": [] /* unterminated comment",
        "{\"format\": 1, \"objects\": []} trailing",
        "{'format': 1}",
        "{\"format\": 1, \"objects\": [{\"name\": \"\\ud800\"}]}",
        "{\"format\": 1, \"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"Walker\", \"title\": \"\u0000\"}, {\"type\": null}]}]}",
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MalformedShapesAreContentProblems(string text) => Assert.False(Load(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void InvalidUtf8AndStrayBytesAreContentProblems()
    {
        // These inputs are written as bytes because Encoding.UTF8.GetBytes would only produce
        // valid UTF-8.
        Assert.False(Load(new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D }));
        Assert.False(Load(new byte[] { 0xC3 }));
        Assert.False(Load(new byte[] { 0x00, 0x00, 0x00 }));
        // A byte order mark in front of a valid file is no damage, so this one has to load.
        var withBom = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Valid)).ToArray();
        Assert.True(Load(withBom));
    }
}
