using System.Text.Json;
using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Game.Flow;

/// <summary>One chapter of the game: its name and the levels (build indices, inclusive) it holds.</summary>
public sealed record Chapter(string Name, int First, int Last);

/// <summary>
/// The game's chapters, read from content/chapters.json: the level select groups its levels by them and a
/// chapter's first level shows its name. A world without the file has none, and every level stands on its own.
/// </summary>
public sealed class Chapters : WorldSystem
{
    /// <summary>The chapters file, relative to content/.</summary>
    public const string File = "chapters.json";

    /// <summary>The chapters in level order.</summary>
    public IReadOnlyList<Chapter> List { get; private set; } = [];

    /// <summary>The chapter that holds a level, or null.</summary>
    public Chapter? Of(int level) => List.FirstOrDefault(c => level >= c.First && level <= c.Last);

    /// <summary>Makes these the world's chapters.</summary>
    public static Chapters Install(World world, IReadOnlyList<Chapter> list)
    {
        var chapters = world.GetSystem<Chapters>() ?? world.AddSystem(new Chapters());
        chapters.List = list;
        return chapters;
    }

    /// <summary>
    /// Reads {"format": 1, "chapters": [{"name": "...", "first": 1, "last": 7}, ...]}: names not empty, each
    /// chapter's levels in order and each starting where the one before ended. Throws ContentException naming the place.
    /// </summary>
    public static IReadOnlyList<Chapter> Read(string json, string file)
    {
        var errors = new List<ContentError>();
        var list = new List<Chapter>();
        void Error(string path, string what) => errors.Add(new ContentError(file, path, what));
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) Error("$", "the top level must be an object");
            else
            {
                if (!root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int format) || format != 1)
                    Error("$.format", "must be 1");
                if (!root.TryGetProperty("chapters", out var items) || items.ValueKind != JsonValueKind.Array)
                    Error("$.chapters", "must be a list of chapters");
                else
                {
                    int i = 0, next = 1;
                    foreach (var c in items.EnumerateArray())
                    {
                        string at = $"$.chapters[{i++}]";
                        if (c.ValueKind != JsonValueKind.Object) { Error(at, "must be an object with name, first and last"); continue; }
                        string? name = c.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                        if (string.IsNullOrWhiteSpace(name)) Error(at + ".name", "must be a name");
                        int first = Whole(c, "first", at), last = Whole(c, "last", at);
                        if (first > 0 && first != next) Error(at + ".first", $"must be {next}, the level after the chapter before");
                        if (first > 0 && last < first) Error(at + ".last", $"must be {first} or more");
                        if (name is not null && first > 0 && last >= first) list.Add(new Chapter(name, first, last));
                        next = Math.Max(next, last + 1);
                    }
                }
            }
            if (root.ValueKind == JsonValueKind.Object)
                foreach (var p in root.EnumerateObject())
                    if (p.Name is not ("format" or "chapters")) Error("$." + p.Name, "is not a known setting");
        }
        catch (JsonException e)
        {
            Error("$", $"not valid JSON: {JsonMessage.Short(e)}");
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return list;

        int Whole(JsonElement c, string key, string at)
        {
            if (c.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int x) && x >= 1) return x;
            Error($"{at}.{key}", "must be a level number, 1 or more");
            return 0;
        }
    }
}
