/*
 * Turns scene JSON into an immutable Level in a single pass over its "objects" array. Read sends
 * each element down one of two paths: Instance splits a prefab instance into typed values, and
 * Plain keeps an element whole as text. Instance uses Components for the root's settings and for
 * those under "overrides", and RestOf gathers whatever keys were not taken apart, so that
 * LevelWriter can put them back. Nothing is shared between calls but the constant key list.
 */
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Doorbound.Editor.Model;

/// <summary>
/// Reads a scene file into the editor's level: each prefab instance becomes a piece with its place, turn, size and
/// settings; anything else in the file is kept as written. Meant for text the content checks have passed: a shape they
/// would refuse is reported here too, never thrown.
/// </summary>
public static class LevelReader
{
    /// <summary>
    /// Must match what Instance reads: a key read but not listed would also land in Rest and be
    /// written twice, and one listed but not read would be lost on saving.
    /// </summary>
    private static readonly string[] PieceKeys = { "prefab", "name", "layer", "transform", "components", "overrides" };

    /// <summary>
    /// The level in the text, or null with the reason. rootName gives a prefab's root object name, the name of an
    /// instance that does not rename it.
    /// </summary>
    public static Level? Read(string text, Func<string, string?> rootName, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        // LevelWriter puts comment lines on top and commas after last items, which
        // System.Text.Json refuses by default, so these options have to allow both for saved
        // levels to open again.
        try { doc = JsonDocument.Parse(text, JsonText.Reading); }
        catch (JsonException e)
        {
            problem = $"not a level file: {e.Message}";
            return null;
        }
        // Elements are views into the document and die with it, so every piece must hold strings
        // and values by the time this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                problem = "not a level file: it has no \"objects\" list";
                return null;
            }
            var pieces = ImmutableList.CreateBuilder<Piece>();
            // Ids count from 1 in file order, so id - 1 is the array index: a bad third element is
            // reported as objects[2].
            int id = 1;
            foreach (var o in objects.EnumerateArray())
            {
                if (o.ValueKind != JsonValueKind.Object)
                {
                    problem = $"objects[{id - 1}] is not an object";
                    return null;
                }
                // A "prefab" that is not a string counts as no prefab, and the object is kept
                // whole.
                var piece = o.TryGetProperty("prefab", out var prefab) && prefab.ValueKind == JsonValueKind.String
                    ? Instance(o, id, prefab.GetString()!, rootName)
                    : Plain(o, id);
                pieces.Add(piece);
                id++;
            }
            return new Level(pieces.ToImmutable());
        }
    }

    /// <summary>
    /// Name and Position are only for the editor to look at: LevelWriter.Object writes Raw alone
    /// whenever it is set.
    /// </summary>
    private static Piece Plain(JsonElement o, int id) => new()
    {
        Id = id,
        Name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object",
        Position = o.TryGetProperty("transform", out var t) && t.ValueKind == JsonValueKind.Object && t.TryGetProperty("position", out var p)
            ? JsonText.ReadVector(p) : null,
        Raw = JsonText.Of(o),
    };

    private static Piece Instance(JsonElement o, int id, string prefab, Func<string, string?> rootName)
    {
        // The file's own name wins, then the prefab's root name, then "Object" when rootName gives
        // null.
        var piece = new Piece
        {
            Id = id,
            Prefab = prefab,
            Name = o.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : rootName(prefab) ?? "Object",
        };
        if (o.TryGetProperty("layer", out var layer) && layer.TryGetInt32(out int l)) piece = piece with { Layer = l };
        // Parts the file leaves out stay null, and LevelWriter then omits them, so the prefab's
        // own values hold.
        if (o.TryGetProperty("transform", out var t) && t.ValueKind == JsonValueKind.Object)
        {
            if (t.TryGetProperty("position", out var p)) piece = piece with { Position = JsonText.ReadVector(p) };
            if (t.TryGetProperty("rotation", out var r)) piece = piece with { Rotation = JsonText.ReadVector(r) };
            if (t.TryGetProperty("scale", out var s)) piece = piece with { Scale = JsonText.ReadVector(s) };
        }
        if (o.TryGetProperty("components", out var c)) piece = piece with { Components = Components(c) };
        if (o.TryGetProperty("overrides", out var ov) && ov.ValueKind == JsonValueKind.Array)
        {
            var list = ImmutableList.CreateBuilder<TargetChange>();
            foreach (var x in ov.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.Object) continue;
                string target = x.TryGetProperty("target", out var tg) && tg.ValueKind == JsonValueKind.String ? tg.GetString()! : "";
                var components = x.TryGetProperty("components", out var xc) ? Components(xc) : ImmutableList<ComponentChange>.Empty;
                // Other keys of the override, such as "active", survive in its Rest.
                list.Add(new TargetChange(target, components, RestOf(x, "target", "components")));
            }
            piece = piece with { Overrides = list.ToImmutable() };
        }
        return piece with { Rest = RestOf(o, PieceKeys) };
    }

    private static ImmutableList<ComponentChange> Components(JsonElement list)
    {
        var result = ImmutableList.CreateBuilder<ComponentChange>();
        if (list.ValueKind != JsonValueKind.Array) return result.ToImmutable();
        foreach (var c in list.EnumerateArray())
        {
            // An entry without a string "type" is skipped, while one with only a type is kept with
            // no fields.
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String) continue;
            var fields = ImmutableList.CreateBuilder<FieldValue>();
            // The type is held apart because LevelWriter puts it first itself; the other fields
            // keep their file order.
            foreach (var m in c.EnumerateObject())
                if (m.Name != "type") fields.Add(new FieldValue(m.Name, JsonText.Of(m.Value)));
            result.Add(new ComponentChange(type.GetString()!, fields.ToImmutable()));
        }
        return result.ToImmutable();
    }

    // The keys the editor does not take apart, as one JSON object's text, or null when there are none.
    private static string? RestOf(JsonElement o, params string[] known)
    {
        var b = new StringBuilder();
        foreach (var m in o.EnumerateObject())
        {
            if (known.Contains(m.Name)) continue;
            // LevelWriter.Inline cuts exactly two characters off each end, so the "{ " here and
            // the " }" below must keep that width: { "active": false } becomes "active": false.
            b.Append(b.Length == 0 ? "{ " : ", ").Append(JsonText.Quote(m.Name)).Append(": ").Append(JsonText.Of(m.Value));
        }
        return b.Length == 0 ? null : b.Append(" }").ToString();
    }
}
