using System.Text.Json.Nodes;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;
using Doorbound.Tests.Content;

namespace Doorbound.Tests.Hardening;

/// <summary>
/// Every reader of a file from outside the program takes a value of the wrong type anywhere in its file as a
/// problem of its own kind (a FormatException that names the place, a content problem), never as a stray
/// InvalidOperationException or KeyNotFoundException that would end the program with a stack trace.
/// </summary>
public sealed class WrongTypeTests : IDisposable
{
    /// <summary>What each place is given instead of what it holds: every JSON type, and numbers no field takes.</summary>
    private static readonly string[] WrongValues =
        ["\"1\"", "\"\"", "true", "null", "[]", "[1]", "{}", "{\"a\": 1}", "-1", "0.5", "1e400", "2147483648"];

    private readonly TempContent _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A reader: its name, a file it reads well, and the read, whose own errors are of the expected types.</summary>
    private sealed record Reader(string Name, string Sample, Action<string> Read, params Type[] Expected);

    private IEnumerable<Reader> Readers()
    {
        string real = Parts.ContentFolder.Path();
        yield return new("solution", """
            { "format": 1, "scene": "level1",
              "steps": [ { "wait": 0.5 }, { "press": "/Wall" }, { "drag": { "x": 6.5, "y": 1 }, "over": 0.5 }, { "release": true },
                         { "tap": [1, 2, 3] } ] }
            """, json => PointerScript.Parse(json, "s.json"), typeof(FormatException));
        yield return new("pointer list", """
            [ { "frame": 5, "kind": "press", "x": 10, "y": 20 }, { "frame": 6, "kind": "release", "x": 10.5, "y": 20 } ]
            """, json => PointerScript.Parse(json, "p.json"), typeof(FormatException));
        yield return new("animator", File.ReadAllText(Path.Combine(real, "animators", "door.json")),
            json => AnimatorController.Parse(json, "animators/door.json"), typeof(AnimatorFormatException));
        yield return new("physics settings", File.ReadAllText(Path.Combine(real, "physics.json")),
            json => PhysicsSettings.Read(json, "physics.json"), typeof(PhysicsSettingsException));
        yield return new("material", File.ReadAllText(Path.Combine(real, "materials", "piece.json")), json =>
        {
            _content.Write("materials/m.json", json);
            new ContentLibrary(_content.Root).LoadMaterial("materials/m.json");
        }, typeof(ContentException));
        yield return new("build order", """{ "format": 1, "scenes": [ "scenes/a.json", "scenes/b.json" ] }""", json =>
        {
            _content.Write("scenes/a.json", """{ "format": 1, "objects": [] }""");
            _content.Write("scenes/b.json", """{ "format": 1, "objects": [] }""");
            _content.Write("build.json", json);
            BuildOrder.Read(new ContentLibrary(_content.Root));
        }, typeof(ContentException));
        // The preferences never throw at all: a file they cannot take is set aside and play goes on.
        yield return new("preferences", """{ "int": { "Level": 3, "SoundVolume": 50 }, "float": { "Zoom": 1 } }""", json =>
        {
            string path = Path.Combine(_content.Root, "prefs.json");
            File.WriteAllText(path, json);
            _ = new Preferences(path, null, SavedValues.Rules());
            File.Delete(path + ".bad");
        });
    }

    [Fact]
    public void A_wrong_type_anywhere_in_any_outside_file_is_that_readers_own_error()
    {
        var escaped = new List<string>();
        int cases = 0;
        foreach (var reader in Readers())
        {
            reader.Read(reader.Sample); // the sample itself reads well
            var original = JsonNode.Parse(reader.Sample, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
            int places = Places(original).Count();
            for (int i = 0; i < places; i++)
            {
                foreach (var wrong in WrongValues)
                {
                    var copy = original.DeepClone();
                    var target = Places(copy).ElementAt(i);
                    string where = target.GetPath();
                    if (target.Parent is null) copy = JsonNode.Parse(wrong);
                    else target.ReplaceWith(JsonNode.Parse(wrong));
                    string text = copy?.ToJsonString() ?? "null";
                    cases++;
                    try { reader.Read(text); }
                    catch (Exception e) when (reader.Expected.Any(t => t.IsInstanceOfType(e))) { }
                    catch (Exception e)
                    {
                        escaped.Add($"{reader.Name}: {where} = {wrong}: {e.GetType().Name}: {e.Message}");
                    }
                }
            }
        }
        Assert.True(escaped.Count == 0, $"{escaped.Count} of {cases} wrong values escaped their reader:\n" + string.Join("\n", escaped.Take(30)));
    }

    private static IEnumerable<JsonNode> Places(JsonNode node)
    {
        yield return node;
        var children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var c in children)
            if (c is not null)
                foreach (var d in Places(c)) yield return d;
    }
}
