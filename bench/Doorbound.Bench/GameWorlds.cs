using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;
using Doorbound.Game.Flow;

namespace Doorbound.Bench;

/// <summary>
/// Real levels in the game's own world (GameWorld), headless, with the log sinks the game has at its default level
/// (standard output and the log file, info and above), saving into a home folder of the benchmark's own. A level is
/// named by its scene ("level4", "cliff"), never by its place in the build order, which moves as levels are added:
/// its build index and its recorded plays follow from the name.
/// </summary>
internal static class GameWorlds
{
    private static readonly string Home = MakeHome();
    private static World? _last;
    private static readonly Lazy<IReadOnlyList<string>> Order = new(() => BuildOrder.Read(new ContentLibrary(ContentRoot.Find())));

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

    /// <summary>The level scenes in build order, by name: "level1", "level2", ... as content/build.json lists them.</summary>
    public static IReadOnlyList<string> LevelScenes() => Order.Value.Skip(1).Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

    /// <summary>The build index of a level scene, found by its name.</summary>
    public static int BuildIndex(string scene)
    {
        int index = Order.Value.Select(f => Path.GetFileNameWithoutExtension(f)).ToList().IndexOf(scene);
        if (index < 1) throw new ArgumentException($"'{scene}' is not a level of content/build.json");
        return index;
    }

    /// <summary>A recorded play of the tests: Solutions/NAME.json is the scene's solution, NAME-wrong.json its wrong play.</summary>
    public static string SolutionFile(string name) =>
        Path.Combine(Repository(), "tests", "Doorbound.Tests", "Levels", "Solutions", name);

    /// <summary>The game started from its loader with the level counter at the scene's level, playing the recorded play if one is named.</summary>
    public static World Start(string scene, string? play)
    {
        // The last world's saves run on a pool thread: they land before this start's counter is written, not over it.
        _last?.Prefs.Flush();
        File.WriteAllText(Path.Combine(Home, "prefs.json"), "{\"int\": {\"Level\": " + BuildIndex(scene) + "}, \"float\": {}}");
        IPointerScript? script = null;
        if (play is not null)
        {
            string file = SolutionFile(play);
            script = PointerScript.Parse(File.ReadAllText(file), file);
        }
        // The sinks GameSetup gives the game's log at the default level; nothing below it is ever built.
        var log = new Log();
        var level = new RunOptions().LogLevel;
        log.AddSink(new ConsoleLogSink(), level);
        log.AddSink(new FileLogSink(Path.Combine(Home, "doorbound.log")), level);
        var world = GameWorld.Create(new GameWorldOptions
        {
            Log = log,
            ContentRoot = ContentRoot.Find(),
            PreferencesFile = Path.Combine(Home, "prefs.json"),
            SaveInBackground = true,
            CaptureLog = false,
            Pointer = script,
        });
        world.Scenes.LoadNow(0);
        _last = world;
        return world;
    }

    /// <summary>The frame (counted from the start) in which the scene's attempt is won (or lost) by the play, or -1 within maxFrames.</summary>
    public static int OutcomeFrame(string scene, string play, bool won, int maxFrames = 2000)
    {
        var world = Start(scene, play);
        for (int f = 1; f <= maxFrames; f++)
        {
            world.Step();
            if (world.FindFirst<Exit>() is { } exit && (won ? exit.HasWon : exit.HasLost)) return f;
        }
        return -1;
    }
}
