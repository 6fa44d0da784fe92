using System.Text.Json;
using Doorbound.Engine.Analytics;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Scenarios;

/// <summary>A win the game shows or reports is already in the preferences file on disk, though saves run in the background.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class DurableWinTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-durable-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>At each "completed" report, what the file on disk says the level is.</summary>
    private sealed class DiskAtReport(string path) : IAnalyticsObserver
    {
        public int? Level;

        public void OnEvent(in AnalyticsEvent e)
        {
            if (!e.Name.EndsWith(" completed!")) return;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            Level = doc.RootElement.GetProperty("int").GetProperty("Level").GetInt32();
        }
    }

    [Fact]
    public void The_raised_counter_is_on_disk_when_the_completed_report_goes_out()
    {
        string path = Path.Combine(_dir, "prefs.json");
        // Keys nobody declares are kept and written with every save: many of them make each write take a while, so a
        // report that did not wait for the disk would be seen to come first.
        File.WriteAllText(path, "{\"int\": {" + string.Join(", ", Enumerable.Range(0, 1500).Select(i => $"\"Other{i}\": {i}")) + "}}");
        using var s = Scenario.Level(1, prefsFile: path);
        var disk = new DiskAtReport(path);
        s.World.Analytics.AddObserver(disk);

        s.Play("level1.json")
         .Until("the level is won", () => disk.Level is not null, withinSeconds: 8);

        Assert.Equal(2, disk.Level);
        Assert.Equal(2, s.World.Prefs.GetInt(LevelManager.LevelKey));
    }
}
