/*
 * Tests Preferences that save in the background, both inside this process and through a child
 * program that is killed or exits while saving. Inside the process, Flush is the point after which
 * the file may be compared. The child prints a line for each value it reports as saved, and the
 * test holds the file against the last of them. A test works in a temporary folder of its own,
 * which Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Engine;

/// <summary>Preferences saved off the frame thread: what Flush promises, and what a kill or an exit leaves.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-bgsave-").FullName;
    private string File_ => Path.Combine(_dir, "prefs.json");
    private static string Hammer => Path.Combine(AppContext.BaseDirectory, "PrefsHammer.dll");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the JSON directly instead of through Preferences, so a half-written file or a missing
    /// key throws and fails the test.
    /// </summary>
    private static int SavedLevel(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("int").GetProperty("Level").GetInt32();
    }

    [Fact]
    public void After_a_flush_every_change_is_in_the_file_the_last_value_of_each_key_winning()
    {
        var p = new Preferences(File_, saveInBackground: true);
        for (int i = 0; i <= 500; i++) p.SetInt("Level", i);
        p.SetFloat("Zoom", 1f);
        Assert.True(p.Flush());

        var again = new Preferences(File_);
        Assert.Equal(500, again.GetInt("Level"));
        Assert.Equal(1f, again.GetFloat("Zoom"));
        p.DeleteAll();
        Assert.True(p.Flush());
        Assert.False(new Preferences(File_).HasKey("Level"));
    }

    [Fact]
    public void A_background_write_that_fails_is_logged_once_by_the_next_flush()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);
        var p = new Preferences(path, log, saveInBackground: true);
        // A folder takes the file's place after the start: every write from now on fails at its last step.
        Directory.CreateDirectory(Path.Combine(path, "in the way"));

        p.SetInt("Level", 3);
        // Flush returns true although the write failed, so the result does not tell whether the
        // values reached the disk; the log does.
        Assert.True(p.Flush());
        var line = Assert.Single(capture.Lines);
        Assert.StartsWith($"Preferences could not be saved to {path}", line.Message);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.True(p.Flush());
        Assert.Single(capture.Lines);
        // The failed write costs nothing in memory: the value can still be read from this
        // instance.
        Assert.Equal(3, p.GetInt("Level"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp")); // a failed write leaves no temporary file behind
    }

    [Fact]
    public void A_process_killed_while_saving_in_the_background_keeps_everything_it_reported_saved()
    {
        Assert.True(File.Exists(Hammer), Hammer);
        for (int round = 0; round < 6; round++)
        {
            var psi = new ProcessStartInfo("dotnet", new[] { Hammer, File_, "--background" }) { RedirectStandardOutput = true };
            using var child = Process.Start(psi)!;
            // Waiting for this line keeps the runtime's start-up out of the delay below, so the
            // kill lands while the child is at work.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // Delays from 40 to 155 milliseconds move the kill to a different moment in each
            // round.
            Thread.Sleep(40 + round * 23);
            child.Kill();
            child.WaitForExit();

            // Stays at -1 if the child died before reporting anything, and then any level in the
            // file will do.
            int promised = -1;
            while (child.StandardOutput.ReadLine() is { } said)
                if (said.StartsWith("saved ")) promised = int.Parse(said["saved ".Length..]);
            // The file may be ahead of the last report, since a write can finish just before the
            // kill and go unannounced, but it may never be behind.
            Assert.True(SavedLevel(File_) >= promised, $"the file holds {SavedLevel(File_)}, but {promised} was reported saved");
            Assert.False(File.Exists(File_ + ".bad"));
        }
    }

    [Fact]
    public void A_normal_exit_waits_for_the_last_background_save()
    {
        Assert.True(File.Exists(Hammer), Hammer);
        for (int round = 1; round <= 3; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", new[] { Hammer, File_, "--exit-after-set", (round * 11).ToString() }))!;
            child.WaitForExit();
            Assert.Equal(0, child.ExitCode);
            // The values 11, 22 and 33 differ by round, so a file left from the round before
            // cannot pass.
            Assert.Equal(round * 11, SavedLevel(File_));
        }
    }
}
