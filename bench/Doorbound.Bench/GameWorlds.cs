using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Game.Flow;

namespace Doorbound.Bench;

/// <summary>Real levels in the game's own world (GameWorld), headless, saving into a home folder of the benchmark's own.</summary>
internal static class GameWorlds
{
    private static readonly string Home = MakeHome();

    private static string MakeHome()
    {
        // On the real disk beside the benchmark, not in memory: the save's cost is part of what is measured.
        string home = Path.Combine(AppContext.BaseDirectory, "doorbound-home");
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("DOORBOUND_HOME", home);
        return home;
    }

    /// <summary>The checkout the benchmark runs from: the first folder up from the benchmark that holds Doorbound.slnx.</summary>
    public static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Doorbound.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Doorbound.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>A recorded solution of the tests.</summary>
    public static string SolutionFile(string name) =>
        Path.Combine(Repository(), "tests", "Doorbound.Tests", "Levels", "Solutions", name);

    /// <summary>The game started from its loader with the level counter at level, playing the solution if one is named.</summary>
    public static World Start(int level, string? solution)
    {
        File.WriteAllText(Path.Combine(Home, "prefs.json"), "{\"int\": {\"Level\": " + level + "}, \"float\": {}}");
        IPointerScript? script = null;
        if (solution is not null)
        {
            string file = SolutionFile(solution);
            script = PointerScript.Parse(File.ReadAllText(file), file);
        }
        var world = GameWorld.Create(new GameWorldOptions
        {
            ContentRoot = ContentRoot.Find(),
            PreferencesFile = Path.Combine(Home, "prefs.json"),
            SaveInBackground = true,
            CaptureLog = false,
            Pointer = script,
        });
        world.Log.MinimumLevel = Engine.Logging.LogLevel.Warning;
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>The frame (counted from the start) in which the level's attempt is won (or lost), or -1 within maxFrames.</summary>
    public static int OutcomeFrame(int level, string solution, bool won, int maxFrames = 2000)
    {
        var world = Start(level, solution);
        for (int f = 1; f <= maxFrames; f++)
        {
            world.Step();
            if (world.FindFirst<Exit>() is { } exit && (won ? exit.HasWon : exit.HasLost)) return f;
        }
        return -1;
    }
}
