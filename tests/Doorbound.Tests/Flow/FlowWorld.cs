using Doorbound.Engine.Animation;
using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Storage;
using Doorbound.Engine.UI;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Flow;

/// <summary>
/// A loader scene (analytics starter and LevelManager) and maxLevels level scenes (door with Exit, level
/// number text), the world's own analytics client writing into a temporary folder, and a record of
/// every scene load with the game time it happened at.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public FlowWorld(int maxLevels, int levelOverride = 0, int seed = 1337, int? counter = null, int starters = 1)
    {
        Folder = Directory.CreateTempSubdirectory("doorbound-flow-").FullName;
        FlurryStart.instance = null;
        Client = new AnalyticsClient(Path.Combine(Folder, "events.jsonl"));
        Client.AddObserver(Events);
        World = new World(new WorldOptions { Analytics = Client });
        if (counter is int c) World.Prefs.SetInt("Level", c);
        World.Scenes.Add("Loader", w =>
        {
            for (int i = 0; i < starters; i++) w.CreateObject("Analytics").Add<FlurryStart>();
            var manager = w.CreateObject("Loader").Add<LevelManager>();
            Set(manager, "_maxLevels", maxLevels);
            Set(manager, "_level", levelOverride);
            Set(manager, "_seed", seed);
        });
        for (int level = 1; level <= maxLevels; level++)
        {
            World.Scenes.Add($"Level{level}", w =>
            {
                var door = w.CreateObject("Door");
                door.Add<Animator>();
                door.Add<Exit>();
                var number = w.CreateObject("LevelNumber", w.CreateObject("Canvas"));
                number.Add<UIText>();
                number.Add<LevelNumber>();
            });
        }
        World.Scenes.Loaded += index => Loads.Add((index, World.Clock.TimeExact));
    }

    public World World { get; }
    public AnalyticsClient Client { get; }
    public MemoryAnalyticsObserver Events { get; } = new();
    public string Folder { get; }

    /// <summary>Every scene load: build index and the game time of the frame it ended.</summary>
    public List<(int Index, double Time)> Loads { get; } = new();

    public Exit Exit => World.FindFirst<Exit>() ?? throw new InvalidOperationException("no Exit in the scene");

    public string LevelText => World.FindFirst<LevelNumber>()!.Owner.Get<UIText>()!.text;

    /// <summary>Loads the loader and runs its first frame, after which the chosen level (if any) is loaded.</summary>
    public void Boot()
    {
        World.Scenes.LoadNow(0);
        World.Step();
    }

    /// <summary>Steps until the loader is loaded again and has loaded its level; false if that never happens.</summary>
    public bool StepThroughReload(int maxFrames = 600)
    {
        int before = Loads.Count;
        return World.StepUntil(() => Loads.Count >= before + 2 && Loads[before].Index == 0, maxFrames);
    }

    public IReadOnlyList<string> LogMessages => World.LogCapture!.Messages.ToList();

    /// <summary>Sets a component's setting by its field name, as a scene file would.</summary>
    public static void Set(Component component, string field, object value) =>
        Settings.Of(component.GetType()).Single(f => f.Name == field).SetValue(component, value);

    public void Dispose()
    {
        Client.Shutdown();
        FlurryStart.instance = null;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
