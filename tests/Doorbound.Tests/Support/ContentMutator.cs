/*
 * Damages a JSON text by one random edit and returns it with a note of what was done. Mutate draws
 * a kind: two kinds spoil the raw text or its bytes, so the result may no longer parse. The others
 * go to MutateTree, which parses the text, picks one node from the list Collect builds, edits it
 * and serialises the tree again. All randomness comes from the SeededRandom passed in, so changing
 * the order of draws or the length of a table changes which mutant a seed gives.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Doorbound.Engine.Randomness;

namespace Doorbound.Tests.Support;

/// <summary>
/// Makes seeded mutants of a JSON content file the way a broken disk, a careless edit or a hostile user would:
/// cut short, a value replaced by an extreme or another type, a member or entry dropped, bytes scrambled.
/// The same seed always gives the same mutant.
/// </summary>
internal static class ContentMutator
{
    private static readonly string[] Strings =
        ["", "../outside.json", "/etc/passwd", "line\nbreak", "nul\u0000byte", new string('w', 5000), "\ud800", "/", "//", "prefabs/"];

    /// <summary>
    /// Some sit just past a type's range: 1e39 exceeds float's maximum, and 2147483648 is int's
    /// maximum plus one.
    /// </summary>
    private static readonly JsonNode?[] Extremes =
        [0, -1, 1e39, -1e39, 1e30, 2147483648L, -2147483649L, 0.5, 1e-30, null, true, "1", new JsonArray(), new JsonObject()];

    /// <summary>A mutant of text and a short description of what was done.</summary>
    public static (string Text, string What) Mutate(string text, SeededRandom random)
    {
        int kind = random.Range(0, 10);
        switch (kind)
        {
            case 0:
            {
                // The cut falls below the length, so non-empty text loses at least its last
                // character; Max keeps the range valid for empty text.
                int cut = random.Range(0, Math.Max(1, text.Length));
                return (text[..cut], $"cut at {cut}");
            }
            case 1:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                int at = random.Range(0, Math.Max(1, bytes.Length));
                byte[] junk = [(byte)'{', (byte)'"', 0, 0xFF, (byte)',', (byte)']', (byte)'/', 0xC3];
                if (bytes.Length > 0) bytes[at] = junk[random.Range(0, junk.Length)];
                // Decoding turns invalid UTF-8 into replacement characters, so a stray 0xFF
                // reaches the caller as U+FFFD.
                return (Encoding.UTF8.GetString(bytes), $"byte {at} scrambled");
            }
            default:
                return MutateTree(text, random, kind);
        }
    }

    private static (string Text, string What) MutateTree(string text, SeededRandom random, int kind)
    {
        JsonNode? root;
        // Comments and trailing commas are accepted here but are gone from the serialised mutant.
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException) { return (text, "left as it is (not JSON)"); }
        if (root is null) return (text, "left as it is (null)");
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[random.Range(0, nodes.Count)];
        // Taken before the edit, because a detached node no longer knows its path.
        string where = target.GetPath();
        var parent = target.Parent;
        switch (kind)
        {
            case 2 or 3 or 4 when target is JsonValue && parent is not null:
            {
                // A node can have only one parent, so the shared table entry is cloned before it
                // goes into a tree.
                var value = random.Range(0, 2) == 0
                    ? Extremes[random.Range(0, Extremes.Length)]?.DeepClone()
                    : JsonValue.Create(Strings[random.Range(0, Strings.Length)]);
                Replace(target, value);
                return (root.ToJsonString(), $"{where} = {Describe(value)}");
            }
            case 5 or 6 when parent is JsonObject obj:
            {
                string name = obj.First(p => ReferenceEquals(p.Value, target)).Key;
                obj.Remove(name);
                return (root.ToJsonString(), $"{where} removed");
            }
            case 5 or 6 when parent is JsonArray arr:
            {
                arr.Remove(target);
                return (root.ToJsonString(), $"{where} removed");
            }
            case 7 when parent is not null:
            {
                // Containers become the other kind, empty; a scalar becomes a string of its JSON
                // text, so 12 turns into "12".
                var value = target switch
                {
                    JsonObject => (JsonNode)new JsonArray(),
                    JsonArray => new JsonObject(),
                    _ => JsonValue.Create(target.ToJsonString()),
                };
                Replace(target, value);
                return (root.ToJsonString(), $"{where} changed type");
            }
            case 8 when target is JsonArray list && list.Count > 0:
            {
                // A list entry repeated many times: load time must stay bounded.
                var item = list[random.Range(0, list.Count)];
                for (int i = 0; i < 50; i++) list.Add(item?.DeepClone());
                return (root.ToJsonString(), $"{where} grown by 50 copies");
            }
            // Also takes kinds whose guard failed, such as 3 on an object or 8 on an empty list.
            // The root has no container to be replaced in, so the value alone becomes the
            // document.
            default:
            {
                var value = Extremes[random.Range(0, Extremes.Length)]?.DeepClone();
                if (parent is null) return (JsonSerializer.Serialize(value), "root replaced");
                Replace(target, value);
                return (root.ToJsonString(), $"{where} = {Describe(value)}");
            }
        }
    }

    private static string Describe(JsonNode? value)
    {
        string s = value?.ToJsonString() ?? "null";
        return s.Length > 30 ? s[..30] + "..." : s;
    }

    /// <summary>
    /// Parents come before children, so the list is never empty. JSON nulls are null references
    /// here, with no node to target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    /// <summary>
    /// Finds the slot by reference, since equal values may occur twice. The new value must not have
    /// a parent yet.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                string name = o.First(p => ReferenceEquals(p.Value, target)).Key;
                o[name] = value;
                break;
            case JsonArray a:
                a[a.IndexOf(target)] = value;
                break;
        }
    }
}
