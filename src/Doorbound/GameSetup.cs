using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;

namespace Doorbound;

/// <summary>Makes the world a run plays: its scenes, log sinks and pointer, the same with or without a window.</summary>
public static class GameSetup
{
    /// <summary>A world with the build order registered, the log wired to the console or the trace, and the scripted pointer if any.</summary>
    public static World Create(RunOptions options, TextWriter stdout, ScriptedPointer? script)
    {
        var world = new World(new WorldOptions { CaptureLog = false });
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        if (options.Trace) world.Log.AddSink(new TraceWriter(stdout));
        else world.Log.AddSink(new ConsoleLogSink());
        // Until the game's own scenes are in the build, the demo is the whole build order.
        world.Scenes.Add("demo", Demo.DemoScene.Build);
        if (script is not null) world.Pointer.Source = script;
        return world;
    }
}
