using Doorbound.Engine.Content;
using Doorbound.Lab;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Lab;

/// <summary>The game's own levels for the lab's tests, and a way to replay what the lab wrote through the real game.</summary>
internal static class LabFixture
{
    private static readonly Lazy<LevelWorlds> Shared = new(() => new LevelWorlds(ContentRoot.Find(null, AppContext.BaseDirectory)));

    /// <summary>The levels of content/, opened warm per thread.</summary>
    public static LevelWorlds Worlds => Shared.Value;

    /// <summary>
    /// Plays a solution file headless through the game's executable from its loader, with the counter saved as the
    /// level (a first attempt, with the close-up), and returns the analytics events of the run.
    /// </summary>
    public static IReadOnlyList<string> ReplayThroughGame(int level, string file, int frames)
    {
        string home = Directory.CreateTempSubdirectory("doorbound-lab-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "prefs.json"), "{\"int\": {\"Level\": " + level + "}, \"float\": {}}");
            var run = GameProcess.Run(["--headless", "--trace", "--frames", frames.ToString(), "--input", file], home, TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
            Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped", StringComparison.Ordinal));
            return run.Events;
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>A fresh folder for what a test writes.</summary>
    public static string Folder() => Directory.CreateTempSubdirectory("doorbound-lab-out-").FullName;
}
