using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;

namespace Doorbound;

/// <summary>
/// Makes the game's world: the one place that puts together what a world needs to play this game (its component
/// types and presets, the physics settings and build order of its content, preferences under the rules of what
/// the game saves, an analytics client, the log, the pointer). The executable, the tests, the benchmarks and the
/// tools all make their worlds here, so none of them plays a game slightly different from the others.
/// </summary>
public static class GameWorld
{
    /// <summary>A game world made with the options (all defaults when null). Throws ContentException for broken content.</summary>
    public static World Create(GameWorldOptions? options = null) => Create(options, out _);

    /// <summary>
    /// A game world, and the content library its scenes are built from (null without a content folder), for callers
    /// that also build prefabs or single scene files from it. Throws ContentException for broken content.
    /// </summary>
    public static World Create(GameWorldOptions? options, out ContentLibrary? content)
    {
        options ??= new GameWorldOptions();
        var log = options.Log ?? new Log();
        var world = new World(new WorldOptions
        {
            FrameTime = options.FrameTime,
            Seed = options.Seed,
            CaptureLog = options.CaptureLog,
            Log = log,
            Preferences = options.PreferencesFile is { } file
                ? new Preferences(file, log, SavedValues.Rules(), options.SaveInBackground)
                : new Preferences(SavedValues.Rules(), log),
            Analytics = options.Analytics ?? new AnalyticsClient(),
        });
        GameWiring.Wire(world);
        world.Screen.Width = options.Width;
        world.Screen.Height = options.Height;
        content = options.ContentRoot is { } root ? ContentScenes.Install(world, root) : null;
        if (options.ContentRoot is { } folder) InstallChapters(world, folder);
        if (options.Pointer is { } pointer) world.Pointer.Source = pointer.Attach(world);
        return world;
    }

    // The chapters file is optional: without it the level select lists the levels alone. A broken one costs one
    // error line and the game plays on without chapters; check-content reports it in full.
    private static void InstallChapters(World world, string contentRoot)
    {
        string path = Path.Combine(contentRoot, Chapters.File);
        if (!File.Exists(path)) return;
        try { Chapters.Install(world, Chapters.Read(RegularFile.ReadAllText(path, RegularFile.ContentLimit), Chapters.File)); }
        catch (ContentException e) { world.Log.Error($"{e.Errors[0]}; the levels are shown without chapters"); }
        catch (IOException e) { world.Log.Error($"{Chapters.File} cannot be read: {e.Message}; the levels are shown without chapters"); }
    }
}
