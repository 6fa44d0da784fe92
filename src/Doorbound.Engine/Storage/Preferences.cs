using System.Text.Json;
using System.Text.Json.Nodes;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Persisted key-value settings (32-bit integers and floats) in one small JSON file. Every write replaces the
/// file atomically; an unreadable file is kept aside as .bad and play starts fresh, and a value the game never
/// saves resets that key alone. Where no file can be kept (the path is a folder) play goes on without saving.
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
    // Why nothing is saved (the file's place cannot hold a file), or null while saving works.
    private string? _notSaving;
    private bool _repairOnStart;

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
        if (saveInBackground && _notSaving is null) _background = new BackgroundSave(path, Render);
        // The values dropped from a damaged file are gone from the file too, so the next start does not warn again.
        if (_repairOnStart) Save();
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
        // A value the next start would refuse as damage must not reach the file: it would be dropped there.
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
        if (_path is null) return;
        if (WhyNoFileFits(_path) is { } noFile)
        {
            // Nothing can be read or written there: say so once and play on, instead of failing every save.
            _notSaving = noFile;
            _log?.Warning($"Preferences cannot be kept: {noFile}; playing on without saving them");
            return;
        }
        if (!File.Exists(_path)) return;
        PreferencesFile.Contents contents;
        try
        {
            contents = PreferencesFile.Parse(RegularFile.ReadAllText(_path, RegularFile.PreferencesLimit), _rules);
        }
        catch (Exception e)
        {
            // Whatever is wrong with the file, it must not stop the game: keep it for a look and start fresh.
            _log?.Warning($"Preferences file {_path} could not be read ({Printable.Line(e.Message)}); {SetAside(move: true)} and started fresh");
            return;
        }
        foreach (var (k, v) in contents.Ints) _ints[k] = v;
        foreach (var (k, v) in contents.Floats) _floats[k] = v;
        if (contents.Dropped.Count == 0) return;
        // One bad value costs that key only: the level reached survives a volume the game never saves.
        var dropped = contents.Dropped;
        string problems = string.Join("; ", dropped.Take(3).Select(d => d.Problem)) + (dropped.Count > 3 ? $"; and {dropped.Count - 3} more" : "");
        string places = string.Join(", ", dropped.Take(10).Select(d => d.Place)) + (dropped.Count > 10 ? ", ..." : "");
        _log?.Warning($"Preferences file {_path} holds values the game never saves ({Printable.Line(problems)}); " +
                      $"dropped {places}, kept the other values, and {SetAside(move: false)}");
        _repairOnStart = true;
    }

    /// <summary>
    /// Keeps the file at _path as .bad (moved, or copied when its good values stay in use), replacing an older .bad;
    /// says in a few words what was done, or what could not be done and why.
    /// </summary>
    private string SetAside(bool move)
    {
        string bad = _path + ".bad";
        try
        {
            if (move) File.Move(_path!, bad, overwrite: true);
            else File.Copy(_path!, bad, overwrite: true);
            return move ? $"kept it as {bad}" : $"kept a copy as {bad}";
        }
        catch (Exception e)
        {
            return $"could not keep {(move ? "it" : "a copy")} as {bad} ({Printable.Line(e.Message)}); the next save replaces it";
        }
    }

    /// <summary>Why no preferences file can be read or written at path (it is a folder, or its folder is a file), or null.</summary>
    private static string? WhyNoFileFits(string path)
    {
        if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        for (string? dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return $"{dir}, where the file would go, is a file, not a folder";
        }
        return null;
    }

    /// <summary>
    /// Waits until every change made before the call is on disk (at most timeout, 5 s when not given) and reports
    /// failed background writes; true when all of it was written. Returns at once when saves are not in the background,
    /// and false when nothing can be saved (see the warning at start).
    /// </summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        if (_notSaving is not null) return false;
        if (_background is null) return true;
        bool done = _background.Flush(timeout ?? TimeSpan.FromSeconds(5));
        ReportBackgroundErrors();
        return done;
    }

    /// <summary>
    /// Flush for a caller off the game's thread (a stop signal), which must not write to the game's log: waits the
    /// same way and returns null when every change is on disk, else why not, in a few words.
    /// </summary>
    public string? FlushFromOutside(TimeSpan timeout)
    {
        if (_notSaving is not null) return $"preferences are not kept ({_notSaving})";
        if (_background is null) return null;
        if (!_background.Flush(timeout)) return $"the last save did not finish within {timeout.TotalSeconds:0.#} s";
        return _background.PeekError() is { } error ? $"the last save failed: {Printable.Line(error)}" : null;
    }

    private void Save()
    {
        if (_path is null || _notSaving is not null) return;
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
