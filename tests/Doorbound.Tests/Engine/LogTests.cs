/*
 * Checks that a log passes each sink only the levels it was added for, builds debug text only
 * while some sink takes it, and rotates its file by size. The first test attaches and removes
 * memory sinks around a counter that shows when text was built. The second writes real files into
 * a fresh temporary folder and deletes it even when an assertion fails.
 */
using Doorbound.Engine.Logging;

namespace Doorbound.Tests.Engine;

/// <summary>Which sinks take which lines, the text nobody reads never built, and the log file's cap.</summary>
public class LogTests
{
    [Fact]
    public void Each_sink_takes_its_own_levels_and_a_debug_line_no_sink_takes_is_never_built()
    {
        var log = new Log();
        var everything = new MemoryLogSink();
        var infoUp = new MemoryLogSink();
        log.AddSink(infoUp, LogLevel.Info);
        int built = 0;
        // The returned number is the count itself, so a logged line also shows which build
        // produced it.
        string Built() => (++built).ToString();

        // Only the Info sink is attached, so the call in the braces must not run at all.
        log.Debug($"Target positio is {Built()}");
        Assert.Equal(0, built);
        Assert.False(log.Writes(LogLevel.Debug));

        log.AddSink(everything);
        log.Debug($"Target positio is ({1.25f:0.0}, {Built()})");
        log.Info("Level 1 started");
        Assert.Equal(1, built);
        Assert.Equal(["Target positio is (1.3, 1)", "Level 1 started"], everything.Messages);
        Assert.Equal(["Level 1 started"], infoUp.Messages);

        // Only the Info sink is left, so debug text goes unbuilt again and the count stays at 1.
        log.RemoveSink(everything);
        log.Debug($"{Built()}");
        Assert.Equal(1, built);
    }

    [Fact]
    public void The_log_file_rotates_past_its_cap_and_keeps_two_old_files()
    {
        string folder = Directory.CreateTempSubdirectory("doorbound-log-").FullName;
        string path = Path.Combine(folder, "doorbound.log");
        try
        {
            using (var sink = new FileLogSink(path, maxBytes: 400, keep: 2))
                for (int i = 0; i < 40; i++) sink.Write(new LogLine(LogLevel.Info, $"line {i:00}", i));

            Assert.Equal([path, path + ".1", path + ".2"], Directory.GetFiles(folder).Order());
            var current = File.ReadAllLines(path);
            var older = File.ReadAllLines(path + ".1");
            var oldest = File.ReadAllLines(path + ".2");
            foreach (var f in Directory.GetFiles(folder)) Assert.InRange(new FileInfo(f).Length, 1, 400 + 80);
            // In order across the files, the newest line last, the first lines gone.
            var kept = oldest.Concat(older).Concat(current).Select(l => l[^7..]).ToList();
            Assert.Equal(kept.Order(), kept);
            Assert.EndsWith("line 39", current[^1]);
            Assert.DoesNotContain(kept, l => l == "line 00");

            // A file left full by an earlier run is set aside before the first line of the next one.
            File.WriteAllText(path, new string('x', 500) + "\n");
            using (var sink = new FileLogSink(path, maxBytes: 400, keep: 2))
                sink.Write(new LogLine(LogLevel.Info, "next run", 0));
            Assert.EndsWith("next run", Assert.Single(File.ReadAllLines(path)));
            Assert.StartsWith("xxx", File.ReadAllText(path + ".1"));
            // Every file moved down one place: the old .1 became .2 and the old .2 was dropped.
            Assert.Equal(older, File.ReadAllLines(path + ".2"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
