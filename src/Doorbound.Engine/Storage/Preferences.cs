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
    private readonly PreferenceRules _rules = PreferenceRules.None;
    // Guards the values against the background writer reading them while the game changes them.
    private readonly object _gate = new();
    private readonly BackgroundSave? _background;

    /// <summary>Preferences kept only in memory (tests that do not care about the disk).</summary>
    public Preferences() { }

    /// <summary>
    /// Preferences kept only in memory under the same rules as a file: a value the rules say the game never saves is
    /// refused with an error line, as it would be when written to the file.
    /// </summary>
    public Preferences(PreferenceRules rules, Log? log = null)
    {
        _rules = rules;
        _log = log;
    }

    /// <summary>
    /// Preferences stored in the file at path, read now; rules say which values the game itself saves, so that a
    /// file holding others is treated as damaged. Temporary files left by saves that were cut short are removed.
    /// With saveInBackground a change returns at once and is written on another thread (see Flush); otherwise
    /// it is on disk when the setter returns.
    /// </summary>
    public Preferences(string path, Log? log = null, PreferenceRules? rules = null, bool saveInBackground = false)
    {
        _path = path;
        _log = log;
        _rules = rules ?? PreferenceRules.None;
        Load();
        StaleTempFiles.Remove(path, log);
        if (saveInBackground) _background = new BackgroundSave(path, Render);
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

    /// <summary>Stores an integer under key; a value the rules say the game never saves is refused with an error line.</summary>
    public void SetInt(string key, int value)
    {
        // A value the next start would refuse as damage must not reach the file: it would cost every other value.
        if (_rules.ProblemWithInt(key, value) is { } problem)
        {
            Refused(problem);
            return;
        }
        lock (_gate)
        {
            _floats.Remove(key);
            _ints[key] = value;
        }
        Save();
    }

    /// <summary>Stores a float under key; a value that cannot be saved or that the rules say the game never saves is refused with an error line.</summary>
    public void SetFloat(string key, float value)
    {
        // JSON has no infinity or NaN: such a value could never be saved, and would stop every later save.
        if (!float.IsFinite(value))
        {
            _log?.Error($"Preferences: {Printable.Clip(key)} = {value} cannot be saved; kept the old value");
            return;
        }
        if (_rules.ProblemWithFloat(key, value) is { } problem)
        {
            Refused(problem);
            return;
        }
        lock (_gate)
        {
            _ints.Remove(key);
            _floats[key] = value;
        }
        Save();
    }

    private void Refused(string problem) => _log?.Error($"Preferences: {Printable.Line(problem)}; not saved, kept the old value");

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
        }
        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path) && !Directory.Exists(_path)) return;
        try
        {
            var (ints, floats) = PreferencesFile.Parse(RegularFile.ReadAllText(_path, RegularFile.PreferencesLimit), _rules);
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file, it must not stop the game: keep it for a look and start fresh.
            string bad = _path + ".bad";
            try { File.Move(_path, bad, overwrite: true); }
            catch (Exception) { /* a file that cannot be moved is overwritten by the next save */ }
            _log?.Warning($"Preferences file {_path} could not be read ({Printable.Line(e.Message)}); kept it as {bad} and started fresh");
        }
    }

    /// <summary>
    /// Waits until every change made before the call is on disk (at most timeout, 5 s when not given) and reports
    /// failed background writes; true when all of it was written. Returns at once when saves are not in the background.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_background is null) return true;
        bool done = _background.Flush(timeout ?? TimeSpan.FromSeconds(5));
        ReportBackgroundErrors();
        return done;
    }

    private void Save()
    {
        if (_path is null) return;
        if (_background is not null)
        {
            _background.Changed();
            ReportBackgroundErrors();
            return;
        }
        try
        {
            AtomicFile.Write(_path, Render());
        }
        catch (Exception e)
        {
            // A save never throws: the caller is in the middle of the game (a win, a loss) and must go on.
            _log?.Error($"Preferences could not be saved to {_path}: {Printable.Line(e.Message)}");
        }
    }

    private void ReportBackgroundErrors()
    {
        while (_background!.TakeError() is { } error)
            _log?.Error($"Preferences could not be saved to {_path}: {Printable.Line(error)}");
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The file's content for the values as they are now.</summary>
    private string Render()
    {
        lock (_gate)
        {
            var root = new JsonObject
            {
                ["int"] = new JsonObject(_ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
                ["float"] = new JsonObject(_floats.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            };
            return root.ToJsonString(Indented);
        }
    }
}
