/*
 * Checks that preferences written by one instance are read back by another, and that a damaged
 * file or a killed writer does not stop the next start. A second Preferences on the same path
 * plays the part of a restart, so the tests see what reached the disk and not just what is in
 * memory. Each test case works in a temporary directory of its own, since xUnit creates the class
 * anew for each case and disposes it afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-prefs-").FullName;
    private string File_ => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_zero()
    {
        var p = new Preferences(File_);
        Assert.Equal(0, p.GetInt("Level"));
        Assert.False(p.HasKey("Level"));
        p.SetInt("Level", 7);
        p.SetFloat("Zoom", 1.5f);

        // Nothing asks for a save before this, so the setters must already have written the file.
        var again = new Preferences(File_);
        Assert.Equal(7, again.GetInt("Level"));
        Assert.Equal(1.5f, again.GetFloat("Zoom"));
        Assert.Equal(0f, again.GetFloat("Level")); // stored as an integer
        again.DeleteAll();
        Assert.False(new Preferences(File_).HasKey("Level"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_written_with_the_other_type_is_held_with_the_new_type_only(bool intOverFloat)
    {
        var p = new Preferences(File_);
        if (intOverFloat) { p.SetFloat("Zoom", 1.5f); p.SetInt("Zoom", 2); }
        else { p.SetInt("Zoom", 2); p.SetFloat("Zoom", 1.5f); }

        // The first pass checks the values in memory, the second those loaded from disk.
        foreach (var prefs in new[] { p, new Preferences(File_) })
        {
            Assert.True(prefs.HasKey("Zoom"));
            Assert.Equal(intOverFloat ? 2 : 0, prefs.GetInt("Zoom"));
            Assert.Equal(intOverFloat ? 0f : 1.5f, prefs.GetFloat("Zoom"));
        }
        // GetProperty throws when a section is missing, so both "int" and "float" must be in the
        // file even when one holds no key.
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(intOverFloat, doc.RootElement.GetProperty("int").TryGetProperty("Zoom", out _));
        Assert.Equal(!intOverFloat, doc.RootElement.GetProperty("float").TryGetProperty("Zoom", out _));
    }

    /// <summary>
    /// Covers broken syntax, valid JSON whose root is a list, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_play_starts_fresh(string content)
    {
        File.WriteAllText(File_, content);
        var log = new Log();
        var capture = new MemoryLogSink();
        log.AddSink(capture);

        var p = new Preferences(File_, log);

        Assert.Equal(0, p.GetInt("Level"));
        Assert.Equal(content, File.ReadAllText(File_ + ".bad"));
        Assert.False(File.Exists(File_));
        var line = Assert.Single(capture.Lines);
        Assert.StartsWith($"Preferences file {File_} could not be read", line.Message);
        // Setting aside the bad file must leave the path usable: this save creates a new one
        // there.
        p.SetInt("Level", 2);
        Assert.Equal(2, new Preferences(File_).GetInt("Level"));
    }

    [Fact]
    public void A_process_killed_while_writing_never_leaves_a_broken_file()
    {
        string hammer = Path.Combine(AppContext.BaseDirectory, "PrefsHammer.dll");
        Assert.True(File.Exists(hammer), hammer);
        for (int round = 0; round < 8; round++)
        {
            var psi = new ProcessStartInfo("dotnet", new[] { hammer, File_ }) { RedirectStandardOutput = true };
            using var child = Process.Start(psi)!;
            // Blocks until the child reports in, so its startup time does not eat into the delay
            // below. The checks after the kill need a Level value on disk by then.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // The delay grows from 30 ms to 149 ms over the eight rounds, so the kills fall at
            // different moments of the child's work.
            Thread.Sleep(30 + round * 17);
            child.Kill();
            // Kill only asks for termination. Waiting keeps the file from being read while the
            // child could still be writing.
            child.WaitForExit();

            // Parse throws on a half-written file, which is the failure this test looks for.
            using var doc = JsonDocument.Parse(File.ReadAllText(File_));
            Assert.True(doc.RootElement.GetProperty("int").GetProperty("Level").GetInt32() >= 0);
            Assert.False(File.Exists(File_ + ".bad"));
        }
        // A kill mid-save leaves its temporary file; the next start clears every one of them.
        _ = new Preferences(File_);
        Assert.Empty(Directory.GetFiles(_dir, ".prefs.json.*.tmp"));
    }
}
