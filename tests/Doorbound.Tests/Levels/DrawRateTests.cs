using System.Text.RegularExpressions;
using Doorbound;
using Doorbound.Desktop;
using Doorbound.Engine.Input;
using Doorbound.Tests.Desktop;

namespace Doorbound.Tests.Levels;

/// <summary>
/// The game is a function of the moves alone: every level, played with its solution, its wrong play and no play at
/// all through the window's own frame loop on a slow window's clock, gives the headless run's trace line for line,
/// tick for tick, at every draw rate. The game keeps one analytics starter for the whole process (FlurryStart's
/// instance), so these runs go one at a time and apart from the other tests' worlds.
/// </summary>
[Collection(Flow.AnalyticsCollection.Name)]
public partial class DrawRateTests
{
    private static readonly int[] Rates = { 240, 144, 60, 45, 30, 20, 15, 10 };

    public static TheoryData<int> Levels => LevelSet.Numbers;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_play_of_a_level_is_the_same_at_every_draw_rate(int level)
    {
        string scene = LevelSet.SceneName(LevelSet.LevelScenes[level - 1]);
        var plays = new (string Name, string? File, int Ticks)[]
        {
            ("its solution", LevelSet.Solution(level), 1200),
            ("its wrong play", LevelSet.WrongPlay(level), 1200),
            ("no play", null, 900),
        };
        var failures = new List<string>();
        foreach (var play in plays)
        {
            var headless = Play(level, play.File, null, play.Ticks);
            foreach (int fps in Rates)
            {
                var window = Play(level, play.File, fps, play.Ticks);
                if (FirstDifference(headless, window) is { } diff)
                {
                    failures.Add($"level {level} ({scene}), {play.Name}, at {fps} fps: {diff}");
                    break;
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The trace of one run from the loader with the level counter at level: headless when fps is null, else through the frame loop.</summary>
    internal static List<string> Play(int level, string? solution, int? fps, int ticks)
    {
        var options = new RunOptions { Headless = fps is null, Trace = true, Frames = ticks };
        IPointerScript? script = null;
        if (solution is not null)
        {
            string file = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", solution);
            script = PointerScript.Parse(File.ReadAllText(file), file);
        }
        var trace = new StringWriter();
        var world = GameSetup.Create(options, trace, script, Parts.ContentFolder.Path(), savedPreferences: false);
        world.Prefs.SetInt("Level", level);
        try
        {
            if (fps is not { } rate) HeadlessRunner.Run(world, options, TextWriter.Null);
            else
            {
                world.Scenes.LoadNow(options.Scene);
                var loop = new FrameLoop(world, new SlowWindow(rate), null, ticks, rate);
                while (loop.Frame()) { }
            }
        }
        finally
        {
            world.Analytics.Shutdown();
        }
        // Each run is an analytics session of its own.
        return trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => Session().Replace(l, "session *")).ToList();
    }

    private static string? FirstDifference(List<string> expected, List<string> actual)
    {
        for (int i = 0; i < Math.Max(expected.Count, actual.Count); i++)
        {
            string? e = i < expected.Count ? expected[i] : null, a = i < actual.Count ? actual[i] : null;
            if (e != a) return $"line {i + 1} is {a ?? "missing"}, headless {e ?? "has no such line"}";
        }
        return null;
    }

    [GeneratedRegex("session [0-9a-f]+")]
    private static partial Regex Session();
}
