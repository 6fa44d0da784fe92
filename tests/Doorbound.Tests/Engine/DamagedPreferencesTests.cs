/*
 * Checks how Preferences treats files and values it cannot accept: a test writes raw JSON into a
 * temporary folder, constructs Preferences over it, then compares the values read back, the files
 * left on disk and the captured log lines. A file that cannot be read as a whole leaves the store
 * empty, while a single bad value costs only that value; both cases leave a .bad copy and one
 * warning. Setters given a bad value log an error and change nothing. Many tests open a second
 * Preferences on the same path, because that shows what reached the disk and not just what memory
 * holds.
 */
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Engine;

/// <summary>Preferences files the game could not have written are set aside; saving never throws; stale temp files go.</summary>
public sealed class DamagedPreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every row of a theory starts with an
    /// empty folder and an empty log. The exact line counts asserted below depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-damaged-").FullName;
    private readonly MemoryLogSink _capture = new();
    private readonly Log _log = new();

    public DamagedPreferencesTests() => _log.AddSink(_capture);

    /// <summary>
    /// Only the path is made here. The file does not exist until a test writes it or a setter
    /// saves.
    /// </summary>
    private string File_ => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("""{"int":{"Level":1},"int":{"Level":2}}""", "\"int\" is written twice")]
    [InlineData("""{"int":5}""", "\"int\" is not an object")]
    [InlineData("""[{"int":{"Level":3}}]""", "the top level is not an object")]
    public void A_file_whose_shape_the_game_never_writes_is_kept_aside_and_play_starts_fresh(string content, string reason)
    {
        File.WriteAllText(File_, content);

        var p = new Preferences(File_, _log, SavedValues.Rules());

        // The first and third rows do hold a Level, so a missing key shows that nothing was
        // salvaged from a file of the wrong shape.
        Assert.False(p.HasKey("Level"));
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        var line = Assert.Single(_capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Preferences file {File_} could not be read ({reason}); kept it as {File_}.bad and started fresh", line.Message);
        // Play goes on as on a first start: the next save makes a sound file again.
        p.SetInt("Level", 1);
        p.SetFloat("Zoom", 0);
        // There is no Flush before this second load: without saveInBackground, the setters have
        // written the file by the time they return.
        Assert.Equal(1, new Preferences(File_, _log, SavedValues.Rules()).GetInt("Level"));
        // Still the one warning from the first load, so neither the two saves nor the reload had
        // anything to report.
        Assert.Single(_capture.Lines);
    }

    [Theory]
    [InlineData("""{"int":{"Level":3,"SoundVolume":500},"float":{"Zoom":1}}""", "int.SoundVolume", "\"SoundVolume\" is 500, outside the 0 to 100 the game saves")]
    [InlineData("""{"int":{"Level":0,"SoundVolume":40},"float":{"Zoom":1}}""", "int.Level", "\"Level\" is 0, outside the 1 to 2147483647 the game saves")]
    [InlineData("""{"int":{"Level":1,"Level":2,"SoundVolume":40}}""", "int.Level", "int.Level is written twice")]
    [InlineData("""{"int":{"Level":3,"SoundVolume":40},"float":{"Zoom":1e39}}""", "float.Zoom", "float.Zoom is not a finite float")]
    [InlineData("""{"int":{"Level":3,"SoundVolume":40},"float":{"Zoom":0.5}}""", "float.Zoom", "\"Zoom\" is 0.5, not one of the values the game saves (0, 1)")]
    [InlineData("""{"int":{"SoundVolume":40},"float":{"Level":3,"Zoom":1}}""", "float.Level", "\"Level\" is saved as a float but the game saves it as an integer")]
    [InlineData("""{"int":{"Level":3,"SoundVolume":40,"Zoom":1}}""", "int.Zoom", "\"Zoom\" is saved as an integer but the game saves it as a float")]
    [InlineData("""{"int":{"Level":1.5,"SoundVolume":40}}""", "int.Level", "int.Level is not a 32-bit whole number")]
    [InlineData("""{"int":{"Level":"three","SoundVolume":40}}""", "int.Level", "int.Level is not a 32-bit whole number")]
    [InlineData("""{"int":{"Level":99999999999,"SoundVolume":40}}""", "int.Level", "int.Level is not a 32-bit whole number")]
    public void A_value_the_game_never_saves_costs_that_value_alone_and_the_file_is_kept_as_bad(string content, string place, string reason)
    {
        File.WriteAllText(File_, content);
        // The expected values come from a separate parse of the same text. JsonObject throws on a
        // repeated key once it is enumerated, so the doubled Level pair is cut out first; that row
        // then expects only SoundVolume 40 to survive. In the other rows the Replace finds nothing
        // to change.
        var original = System.Text.Json.Nodes.JsonNode.Parse(content.Replace("\"Level\":1,\"Level\":2,", ""))!;

        var p = new Preferences(File_, _log, SavedValues.Rules());

        // Every other value of the file is still there.
        string section = place.Split('.')[0], key = place.Split('.')[1];
        foreach (var (name, values) in original.AsObject())
            foreach (var (k, v) in values!.AsObject())
            {
                // Section and key must both match. For float.Level only the entry under "float" is
                // skipped, and SoundVolume under "int" is still compared.
                if (name == section && k == key) continue;
                if (name == "int") Assert.Equal((int)v!, p.GetInt(k));
                else Assert.Equal((float)v!, p.GetFloat(k));
            }
        // A dropped value reads as zero, like a key that was never set. Both conditionals have
        // type float, since their int branch is widened, so one assertion serves either section.
        Assert.Equal(section == "int" ? 0 : 0f, section == "int" ? p.GetInt(key) : p.GetFloat(key));
        // The copy holds the text as it was before the mending, bad value included, byte for byte
        // as far as the string shows.
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        var line = Assert.Single(_capture.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Preferences file {File_} holds values the game never saves ({reason}); dropped {place}, kept the other values, " +
                     $"and kept a copy as {File_}.bad", line.Message);
        // The file itself is mended at once: the next start reads it without a word.
        _capture.Clear();
        // Loading again without a warning is possible only if the first constructor rewrote the
        // file without the bad value; no setter was called in between.
        var again = new Preferences(File_, _log, SavedValues.Rules());
        Assert.Empty(_capture.Lines);
        // SoundVolume is 0 on both sides in the row where 500 was dropped and 40 in the other
        // rows, so the mended file agrees with memory either way.
        Assert.Equal(p.GetInt("SoundVolume"), again.GetInt("SoundVolume"));
    }

    [Fact]
    public void A_second_broken_file_replaces_the_first_bad_copy_and_a_copy_that_cannot_be_kept_is_said_so()
    {
        File.WriteAllText(File_, "{ first");
        _ = new Preferences(File_, _log, SavedValues.Rules());
        File.WriteAllText(File_, "{ second");
        _ = new Preferences(File_, _log, SavedValues.Rules());

        Assert.Equal("{ second", File.ReadAllText(File_ + ".bad"));
        // The log is not cleared between the two loads, so both warnings are counted. Only the end
        // of each message is compared, because the middle carries the JSON parser's own wording.
        Assert.Equal(2, _capture.Lines.Count(l => l.Message.EndsWith($"kept it as {File_}.bad and started fresh")));

        // A .bad that cannot be replaced (a folder with something in it): the warning says the file stayed.
        _capture.Clear();
        // The .bad file from the second load has to go first, as a folder cannot be created where
        // a file of that name exists.
        File.Delete(File_ + ".bad");
        Directory.CreateDirectory(Path.Combine(File_ + ".bad", "inside"));
        File.WriteAllText(File_, "{ third");
        var p = new Preferences(File_, _log, SavedValues.Rules());
        var line = Assert.Single(_capture.Lines).Message;
        Assert.StartsWith($"Preferences file {File_} could not be read (", line);
        Assert.Contains($"; could not keep it as {File_}.bad (", line);
        Assert.EndsWith("); the next save replaces it and started fresh", line);
        // When the copy fails, the broken file is left in place, so its text is not lost until a
        // save overwrites it.
        Assert.Equal("{ third", File.ReadAllText(File_));
        // The failed copy does not block saving: this call replaces the broken text, and the next
        // load finds Level 2.
        p.SetInt("Level", 2);
        Assert.Equal(2, new Preferences(File_, _log, SavedValues.Rules()).GetInt("Level"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_no_file_can_be_kept_play_goes_on_without_saving_after_one_line(bool folderIsAFile)
    {
        string path = File_;
        if (folderIsAFile)
        {
            // Here a plain file sits where a parent folder is needed, so neither the folder
            // "doorbound" nor anything in it can be created.
            File.WriteAllText(Path.Combine(_dir, "config"), "not a folder");
            path = Path.Combine(_dir, "config", "doorbound", "prefs.json");
        }
        else
        {
            // Here the target path itself is a folder, and it is not empty, so a file cannot
            // simply be moved over it.
            Directory.CreateDirectory(Path.Combine(File_, "something"));
        }

        var p = new Preferences(path, _log, SavedValues.Rules(), saveInBackground: true);
        p.SetInt("Level", 2);
        p.SetFloat("Zoom", 1);

        Assert.Equal(2, p.GetInt("Level")); // the game plays on with its values in memory
        // With background saving a setter has no result to report, so Flush is where a caller
        // learns that the values did not reach the disk.
        Assert.False(p.Flush());
        string reason = folderIsAFile ? $"{Path.Combine(_dir, "config")}, where the file would go, is a file, not a folder" : $"{File_} is a folder, not a file";
        // Two setters and a Flush follow the constructor, yet there is a single line: the failure
        // is reported once and not again for each attempt.
        Assert.Equal($"Preferences cannot be kept: {reason}; playing on without saving them", Assert.Single(_capture.Lines).Message);
        Assert.Equal(LogLevel.Warning, _capture.Lines[0].Level);
        // The search covers subfolders as well, so a temporary file left inside the blocking
        // folder would be found too.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
        // A folder standing in the way is left alone: it is not moved aside as a damaged file
        // would be.
        Assert.False(File.Exists(path + ".bad") || Directory.Exists(path + ".bad"));
    }

    [Fact]
    public void What_the_game_writes_loads_and_keys_it_does_not_know_are_kept()
    {
        File.WriteAllText(File_, """{"int":{"Level":7,"Other":-3},"float":{"Zoom":1,"Volume":0.25}}""");

        var p = new Preferences(File_, _log, SavedValues.Rules());

        // Other and Volume come back with their values although the load checks against the rules,
        // and no warning or .bad copy results. A rule applies only to a key it names.
        Assert.Equal((7, 1f, -3, 0.25f), (p.GetInt("Level"), p.GetFloat("Zoom"), p.GetInt("Other"), p.GetFloat("Volume")));
        Assert.Empty(_capture.Lines);
        Assert.False(File.Exists(File_ + ".bad"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_value_json_cannot_hold_is_refused_and_later_saves_still_work(float value)
    {
        // No rules are passed here, so the refusal comes from the value itself: JSON has no way to
        // write infinity or NaN.
        var p = new Preferences(File_, _log);
        p.SetFloat("Zoom", 1);

        p.SetFloat("Zoom", value);
        p.SetInt("Level", 4);

        var again = new Preferences(File_, _log);
        // Zoom is still the 1 set before the refused call, and Level 4 was saved after it. Had the
        // bad value stayed in memory, the later save of the whole store would have failed on it as
        // well.
        Assert.Equal((4, 1f), (again.GetInt("Level"), again.GetFloat("Zoom")));
        var line = Assert.Single(_capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("cannot be saved", line.Message);
    }

    /// <summary>
    /// The values are boxed as object, and the boxed type later picks the setter. That is why {
    /// "Zoom", 1 } is a case of its own: 1 is in the allowed set, but as an int it goes to SetInt
    /// and is refused for its type.
    /// </summary>
    public static TheoryData<string, object, string> ValuesTheGameNeverSaves() => new()
    {
        { "Level", 0, "\"Level\" is 0, outside" },
        { "Level", int.MinValue, "\"Level\" is -2147483648, outside" },
        { "Zoom", 0.5f, "\"Zoom\" is 0.5, not one of" },
        { "Zoom", 1, "\"Zoom\" is saved as an integer" },
        { "SoundVolume", 101, "\"SoundVolume\" is 101, outside" },
    };

    // Whatever would make the next start set the file aside must not get into it, and memory follows the same
    // rules so that a test never plays with a value the game cannot hold.
    [Theory]
    [MemberData(nameof(ValuesTheGameNeverSaves))]
    public void A_value_the_game_never_saves_is_refused_in_memory_and_in_the_file(string key, object value, string reason)
    {
        File.WriteAllText(File_, """{"int":{"Level":3,"SoundVolume":40},"float":{"Zoom":1}}""");
        var inFile = new Preferences(File_, _log, SavedValues.Rules());
        // This constructor takes no path, so the store lives in memory only. It is filled by
        // setters with the same three values the file holds, which lets both stores share the
        // assertions below.
        var inMemory = new Preferences(SavedValues.Rules(), _log);
        inMemory.SetInt("Level", 3);
        inMemory.SetInt("SoundVolume", 40);
        inMemory.SetFloat("Zoom", 1);

        foreach (var p in new[] { inFile, inMemory })
        {
            // Unboxing needs the exact type, so the cast works only because each row that is not
            // an int holds a float.
            if (value is int i) p.SetInt(key, i); else p.SetFloat(key, (float)value);
            Assert.Equal((3, 40, 1f), (p.GetInt("Level"), p.GetInt("SoundVolume"), p.GetFloat("Zoom")));
        }

        // One error from each store. The setup calls logged nothing, or the count would be higher.
        Assert.Equal(2, _capture.Lines.Count);
        Assert.All(_capture.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.All(_capture.Lines, l => Assert.Contains(reason, l.Message));
        _capture.Clear();
        var again = new Preferences(File_, _log, SavedValues.Rules());
        Assert.Equal((3, 40, 1f), (again.GetInt("Level"), again.GetInt("SoundVolume"), again.GetFloat("Zoom")));
        Assert.Empty(_capture.Lines);
    }

    [Fact]
    public void A_preferences_file_linked_to_a_device_or_too_large_is_not_read_whole()
    {
        // The test needs /dev/zero, which has no end: a reader that tried to take it in whole
        // would not come back. On other systems it passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        File.CreateSymbolicLink(File_, "/dev/zero");
        var p = new Preferences(File_, _log, SavedValues.Rules());
        Assert.False(p.HasKey("Level"));
        Assert.Contains("not a regular file", Assert.Single(_capture.Lines).Message);
        // The .bad entry is the link itself, moved by name, and its target was not followed or
        // copied.
        Assert.Equal("/dev/zero", new FileInfo(File_ + ".bad").LinkTarget);

        _capture.Clear();
        // The link has been moved away by now, so this creates an ordinary file. The padding alone
        // is as long as the limit, so the JSON around it pushes the size over.
        File.WriteAllText(File_, "{\"int\":{\"Level\":2},\"float\":{}," + new string(' ', (int)RegularFile.PreferencesLimit) + "}");
        Assert.False(new Preferences(File_, _log, SavedValues.Rules()).HasKey("Level"));
        Assert.Contains("is larger than 64 KiB", Assert.Single(_capture.Lines).Message);
    }

    [Fact]
    public void Temporary_files_of_saves_cut_short_are_removed_at_start_and_others_are_left()
    {
        File.WriteAllText(File_, """{"int":{"Level":3},"float":{}}""");
        string Temp(string middle) => Path.Combine(_dir, $".prefs.json.{middle}.tmp");
        const int gone = 999_999_999; // above any pid the system hands out
        File.WriteAllText(Temp(gone.ToString()), "{");
        File.WriteAllText(Temp(Environment.ProcessId.ToString()), "{");
        // A process that is alive and is not the test itself stands for another running game. It
        // must outlive the constructor call below, and 30 seconds leaves ample room.
        using var running = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30"))!;
        File.WriteAllText(Temp(running.Id.ToString()), "{");
        File.WriteAllText(Temp("notapid"), "{");
        File.WriteAllText(Path.Combine(_dir, ".other.json.12.tmp"), "{");
        try
        {
            var p = new Preferences(File_, _log, SavedValues.Rules());

            Assert.Equal(3, p.GetInt("Level"));
            var left = Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            // Of five temporary files two are gone: the one with a dead pid and the one with this
            // process's own pid. A live foreign pid, a middle part that is no number and another
            // file's prefix each protect a file. Ordinal order puts "." before "p" and digits
            // before "n", so the sequence is fixed whatever the pid.
            Assert.Equal(new[] { ".other.json.12.tmp", $".prefs.json.{running.Id}.tmp", ".prefs.json.notapid.tmp", "prefs.json" }, left);
        }
        finally
        {
            // Disposing a Process only releases the handle and does not end the program, so it is
            // killed here even when an assertion fails.
            running.Kill();
        }
    }
}
