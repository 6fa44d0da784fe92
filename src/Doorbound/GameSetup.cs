using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound;

/// <summary>Makes the world a run plays: its scenes, log sinks, preferences and pointer, the same with or without a window.</summary>
public static class GameSetup
{
    /// <summary>
    /// A world with the content's build order (or the demo), the log wired to the console and the log file (or the
    /// trace), the saved preferences, and the pointer script or solution if any. Throws ContentException for broken content.
    /// </summary>
    public static World Create(RunOptions options, TextWriter stdout, IPointerScript? script, string contentRoot)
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
        var world = new World(new WorldOptions
        {
            CaptureLog = false,
            Log = log,
            Preferences = new Preferences(Preferences.DefaultPath, log, Game.Flow.SavedValues.Rules(), saveInBackground: true),
            Analytics = analytics,
        });
        GameWiring.Wire(world);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        if (options.Demo) world.Scenes.Add("demo", Demo.DemoScene.Build);
        else ContentScenes.Install(world, contentRoot);
        if (script is not null) world.Pointer.Source = script.Attach(world);
        return world;
    }

    /// <summary>Prints each analytics event into the trace, with the frame it happened in.</summary>
    private sealed class TraceEvents(TraceWriter trace, Log log) : IAnalyticsObserver
    {
        public void OnEvent(in AnalyticsEvent e) => trace.WriteEvent(log.FrameSource?.Invoke() ?? 0, e.Name);
    }
}
