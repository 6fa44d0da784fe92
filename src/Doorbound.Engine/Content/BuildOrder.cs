/*
 * Reads the build order file into a list of scene paths, gathering problems instead of stopping at
 * the first. Read opens the document through the library, Parse fills the scene list, and both add
 * to one error list that Read throws as a whole.
 */
using System.Text.Json;

namespace Doorbound.Engine.Content;

/// <summary>Reads content/build.json: {"format": 1, "scenes": ["scenes/loader.json", "scenes/level1.json", ...]}.</summary>
public static class BuildOrder
{
    /// <summary>The scene files in build order (index 0 the loader, then the levels); throws ContentException.</summary>
    public static IReadOnlyList<string> Read(ContentLibrary library)
    {
        var file = ContentPaths.BuildFile;
        var errors = new List<ContentError>();
        var scenes = new List<string>();
        using (var doc = library.Read(file, errors))
        {
            if (doc is not null) Parse(library, doc.RootElement, new JsonReading(file, errors), scenes);
        }
        // Scenes are returned only when nothing was refused, so a skipped entry cannot shift the
        // indices of those after it.
        if (errors.Count > 0) throw new ContentException(errors);
        return scenes;
    }

    private static void Parse(ContentLibrary library, JsonElement root, JsonReading r, List<string> scenes)
    {
        if (!r.IsObject(root, JsonPaths.Root, "the build order")) return;
        r.Format(root, SceneParser.Version);
        foreach (var m in r.Members(root, JsonPaths.Root))
        {
            if (m.Name == "format") continue;
            if (m.Name != "scenes") { r.Error(m.Name, $"unknown key '{m.Name}'{Names.Hint(m.Name, new[] { "format", "scenes" })}"); continue; }
            if (!r.IsArray(m.Value, "scenes", "the scene files in build order")) continue;
            int i = 0;
            foreach (var s in m.Value.EnumerateArray())
            {
                // Counts entries seen, not accepted, so paths stay right after a refused one.
                var path = JsonPaths.Index("scenes", i++);
                if (r.String(s, path) is not { } scene) continue;
                if (ContentPaths.Resolve(library.Root, scene, out var error) is null) r.Error(path, error);
                else if (!library.Exists(scene)) r.Error(path, $"scene '{scene}' does not exist under content/");
                else scenes.Add(scene);
            }
            if (i == 0) r.Error("scenes", "the build order lists no scenes (index 0 must be the loader)");
        }
        // An absent key is reported here; an empty list was reported in the loop.
        if (!root.TryGetProperty("scenes", out _)) r.Error(JsonPaths.Root, "\"scenes\" is missing");
    }
}
