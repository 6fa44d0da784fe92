using System.Text.Json;
using System.Text.Json.Nodes;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Persisted key-value settings (32-bit integers and floats) in one small JSON file. Every write replaces the
/// file atomically; an unreadable file is kept aside as .bad and play starts fresh.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly string? _path;
    private readonly Log? _log;

    /// <summary>Preferences kept only in memory (tests that do not care about the disk).</summary>
    public Preferences() { }

    /// <summary>Preferences stored in the file at path, read now.</summary>
    public Preferences(string path, Log? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>The default file: prefs.json in the configuration folder.</summary>
    public static string DefaultPath => Path.Combine(UserFolders.Config, "prefs.json");

    /// <summary>The file behind these preferences, or null in memory.</summary>
    public string? FilePath => _path;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key);

    /// <summary>The integer stored under key; 0 when absent (or stored as a float).</summary>
    public int GetInt(string key) => _ints.TryGetValue(key, out int v) ? v : 0;

    /// <summary>The float stored under key; 0 when absent (or stored as an integer).</summary>
    public float GetFloat(string key) => _floats.TryGetValue(key, out float v) ? v : 0f;

    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _ints.Remove(key);
        _floats[key] = value;
        Save();
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            if (root["int"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (root["float"] is JsonObject fo)
                foreach (var (k, v) in fo) floats[k] = v!.GetValue<float>();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException
                                      or UnauthorizedAccessException or NullReferenceException)
        {
            string bad = _path + ".bad";
            try { File.Move(_path, bad, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _log?.Warning($"Preferences file {_path} could not be read ({e.Message}); kept it as {bad} and started fresh");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var root = new JsonObject
        {
            ["int"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["float"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        try
        {
            AtomicFile.Write(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }
}
