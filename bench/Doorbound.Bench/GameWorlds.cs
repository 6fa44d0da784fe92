using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Game.Flow;

namespace Doorbound.Bench;

/// <summary>Real levels through the game's own setup (GameSetup), headless, in a home folder of the benchmark's own.</summary>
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

    /// <summary>A recorded solution of the tests, found from the content folder.</summary>
    public static string SolutionFile(string name) =>
        Path.Combine(ContentRoot.Find(), "..", "tests", "Doorbound.Tests", "Levels", "Solutions", name);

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
        var world = GameSetup.Create(new RunOptions { Headless = true }, TextWriter.Null, script, ContentRoot.Find());
        world.Log.MinimumLevel = Engine.Logging.LogLevel.Warning;
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>The frame (counted from the start) in which the level is won, or -1 within maxFrames.</summary>
    public static int WinFrame(int level, string solution, int maxFrames = 2000)
    {
        var world = Start(level, solution);
        for (int f = 1; f <= maxFrames; f++)
        {
            world.Step();
            if (world.FindFirst<Exit>() is { HasWon: true }) return f;
        }
        return -1;
    }
}
