using System.Text.Json;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Engine.Physics;

/// <summary>
/// Project-wide physics settings: which of the 32 layers collide with which, and whether rays report
/// trigger colliders. Read from content/physics.json; the defaults let everything collide.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>The format number the loader understands.</summary>
    public const int Format = 1;

    // Bit b of _collides[a] set: layers a and b collide.
    private readonly uint[] _collides = new uint[32];

    /// <summary>Settings where every layer collides with every other and rays report triggers.</summary>
    public PhysicsSettings()
    {
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
    }

    /// <summary>Whether ray casts report trigger colliders.</summary>
    public bool RaysHitTriggers { get; set; } = true;

    /// <summary>Whether colliders on layers a and b touch (and report triggers to each other).</summary>
    public bool LayersCollide(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (_collides[a] & (1u << b)) != 0;

    /// <summary>Makes layers a and b pass through each other (ignore = true) or collide again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
            throw new ArgumentOutOfRangeException(nameof(a), $"layers must be 0 to 31, got {a} and {b}");
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    /// <summary>Reads settings from a file (a regular file of content size); a missing file gives the defaults.</summary>
    public static PhysicsSettings Load(string path) =>
        File.Exists(path) ? Parse(RegularFile.ReadAllText(path, RegularFile.ContentLimit), path) : new PhysicsSettings();

    /// <summary>
    /// Reads {"format": 1, "raysHitTriggers": true, "ignoreCollisions": [[8, 10]]} (comments and
    /// trailing commas allowed). Errors throw a FormatException naming the file and the JSON path.
    /// </summary>
    public static PhysicsSettings Parse(string json, string fileName)
    {
        try { return Read(json, fileName); }
        catch (PhysicsSettingsException e) { throw new FormatException(e.Message, e.InnerException); }
    }

    /// <summary>Parse, with errors as a PhysicsSettingsException that keeps the file, the path and the problem apart.</summary>
    public static PhysicsSettings Read(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PhysicsSettingsException(fileName, "$", $"not valid JSON: {Content.JsonMessage.Short(e)}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(fileName, "$", "the top level must be an object");
            var s = new PhysicsSettings();
            bool sawFormat = false;
            foreach (var prop in root.EnumerateObject())
            {
                string path = "$." + prop.Name;
                switch (prop.Name)
                {
                    case "format":
                        if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetInt32(out int f))
                            throw Fail(fileName, path, "must be a whole number");
                        if (f != Format) throw Fail(fileName, path, $"format {f} is not known (expected {Format})");
                        sawFormat = true;
                        break;
                    case "raysHitTriggers":
                        if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw Fail(fileName, path, "must be true or false");
                        s.RaysHitTriggers = prop.Value.GetBoolean();
                        break;
                    case "ignoreCollisions":
                        if (prop.Value.ValueKind != JsonValueKind.Array) throw Fail(fileName, path, "must be a list of layer pairs");
                        int i = 0;
                        foreach (var pair in prop.Value.EnumerateArray())
                        {
                            string pp = $"{path}[{i++}]";
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                                throw Fail(fileName, pp, "must be a pair of layers such as [8, 10]");
                            int a = Layer(pair[0], fileName, pp + "[0]");
                            int b = Layer(pair[1], fileName, pp + "[1]");
                            s.IgnoreLayerCollision(a, b);
                        }
                        break;
                    default:
                        throw Fail(fileName, path, "is not a known setting");
                }
            }
            if (!sawFormat) throw Fail(fileName, "$.format", "is missing");
            return s;
        }
    }

    private static int Layer(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v) || v is < 0 or > 31)
            throw Fail(file, path, $"must be a layer from 0 to 31, got {Printable.Clip(e.GetRawText())}");
        return v;
    }

    private static PhysicsSettingsException Fail(string file, string path, string what) => new(file, path, what);
}
