using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound;

/// <summary>The world a run of the executable plays: the game's world with the command line's log sinks, saves and pointer.</summary>
public static class GameSetup
{
    /// <summary>
    /// The game's world (or the demo) for the command line's options: the log wired to the console and the log file
    /// (or the trace), the player's saved preferences (or preferences in memory, for a test that plays the game as
    /// it is run), and the pointer script or solution if any. Throws ContentException for broken content.
    /// </summary>
    public static World Create(RunOptions options, TextWriter stdout, IPointerScript? script, string contentRoot, bool savedPreferences = true) =>
        Create(options, stdout, script, contentRoot, out _, savedPreferences);

    /// <summary>The game's world as Create makes it, and the content library its scenes are built from (null for the demo).</summary>
    public static World Create(RunOptions options, TextWriter stdout, IPointerScript? script, string contentRoot, out Engine.Content.ContentLibrary? library,
        bool savedPreferences = true)
    {
        var log = new Log();
        var analytics = new AnalyticsClient();
        if (options.Trace)
        {
            var trace = new TraceWriter(stdout);
            log.AddSink(trace);
            analytics.AddObserver(new TraceEvents(trace, log));
        }
        else
        {
            log.AddSink(new ConsoleLogSink(), options.LogLevel);
        }
        log.AddSink(new FileLogSink(Path.Combine(UserFolders.State, "doorbound.log")), options.LogLevel);
        var world = GameWorld.Create(new GameWorldOptions
        {
            ContentRoot = options.Demo ? null : contentRoot,
            PreferencesFile = savedPreferences ? Preferences.DefaultPath : null,
            SaveInBackground = true,
            Log = log,
            CaptureLog = false,
            Analytics = analytics,
            Pointer = script,
            Width = options.Width,
            Height = options.Height,
        }, out library);
        if (options.Demo) world.Scenes.Add("demo", Demo.DemoScene.Build);
        return world;
    }

    /// <summary>Prints each analytics event into the trace, with the frame it happened in.</summary>
    private sealed class TraceEvents(TraceWriter trace, Log log) : IAnalyticsObserver
    {
        public void OnEvent(in AnalyticsEvent e) => trace.WriteEvent(log.FrameSource?.Invoke() ?? 0, e.Name);
    }
}
