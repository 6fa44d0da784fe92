/*
 * Writes a damaged prefs.json into a fresh home folder, runs the real game headless on it, and
 * reads back the events, the messages and the files left behind. The save must be written before
 * the run, because the game reads it at start. Where a save is set aside, its old text is looked
 * for in prefs.json.bad and the new values in prefs.json. Two tests also play a recorded solution
 * of level 1, to show that a win still counts.
 */
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>The real game started on a damaged save: it sets the file aside once and plays (and saves) as on a first start.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("doorbound-damaged-save-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private string Prefs => Path.Combine(_home, "prefs.json");

    /// <summary>
    /// The cases are a repeated "int" key, a level of zero and a negative level; all of them must
    /// end as a first start does.
    /// </summary>
    [Theory]
    [InlineData("""{"int":{"Level":1},"int":{"Level":2}}""")]
    [InlineData("""{"int":{"Level":0},"float":{}}""")]
    [InlineData("""{"int":{"Level":-1},"float":{}}""")]
    public void A_damaged_counter_gives_a_first_start_with_one_warning(string content)
    {
        File.WriteAllText(Prefs, content);

        var run = GameProcess.Run(["--headless", "--trace", "--frames", "120"], _home);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(new[] { "Level 0 started" }, run.Events);
        Assert.Single(run.Messages, m => m.StartsWith($"Preferences file {Prefs} "));
        Assert.Equal(content, File.ReadAllText(Prefs + ".bad"));
        // The space after the colon matters: the first case already holds "Level":1 without one,
        // so only a file the game wrote anew can match.
        Assert.Contains("\"Level\": 1", File.ReadAllText(Prefs));
    }

    [Fact]
    public void A_zoom_too_large_for_a_float_does_not_cost_the_win()
    {
        // 1e39 is beyond the largest float, about 3.4e38, while the level beside it is good and
        // must still be used.
        File.WriteAllText(Prefs, """{"int":{"Level":1},"float":{"Zoom":1e39}}""");
        string solution = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level1.json");

        var run = GameProcess.Run(["--headless", "--trace", "--frames", "800", "--input", solution], _home);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(new[] { "Level 1 started", "Level 1 completed!", "Level 2 started" }, run.Events);
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Exception"));
        Assert.Contains("\"Level\": 2", File.ReadAllText(Prefs));
    }

    [Fact]
    public void A_volume_the_game_never_saves_resets_the_volume_and_keeps_the_level_reached()
    {
        File.WriteAllText(Prefs, """{"int":{"Level":3,"Reached":5,"SoundVolume":500},"float":{"Zoom":1}}""");

        var run = GameProcess.Run(["--headless", "--trace", "--frames", "60"], _home);

        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.Equal(new[] { "Level 3 started" }, run.Events);
        Assert.Single(run.Messages, m => m.StartsWith($"Preferences file {Prefs} holds values the game never saves"));
        Assert.Contains("500", File.ReadAllText(Prefs + ".bad"));
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Prefs));
        var ints = saved.RootElement.GetProperty("int");
        // The false means that the volume key is absent from the new file, so it was dropped and
        // not replaced by a number, while level 3 and reached 5 survive.
        Assert.Equal((3, 5, false), (ints.GetProperty("Level").GetInt32(), ints.GetProperty("Reached").GetInt32(), ints.TryGetProperty("SoundVolume", out _)));
    }

    [Fact]
    public void Preferences_that_are_a_folder_cost_one_line_and_the_game_plays_on()
    {
        // Creates prefs.json as a folder with another folder in it; not being empty, it cannot be
        // removed by a plain delete or replaced by a rename.
        Directory.CreateDirectory(Path.Combine(Prefs, "junk"));
        string solution = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level1.json");

        var run = GameProcess.Run(["--headless", "--trace", "--frames", "800", "--input", solution], _home);

        Assert.True(run.ExitCode == 0, run.Stderr);
        // With no save to read, the start is reported as level 0, yet the win still leads on to
        // level 2, so progress holds within the run.
        Assert.Equal(new[] { "Level 0 started", "Level 1 completed!", "Level 2 started" }, run.Events);
        // Comparing the whole filtered list allows one message for the entire run, even though the
        // win comes after the start.
        Assert.Equal([$"Preferences cannot be kept: {Prefs} is a folder, not a file; playing on without saving them"],
                     run.Messages.Where(m => m.Contains("Preferences")));
        // No temporary file may stay behind from a save that could not be completed.
        Assert.Empty(Directory.GetFiles(_home, "*.tmp"));
    }
}
