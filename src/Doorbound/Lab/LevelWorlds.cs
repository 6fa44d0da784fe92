using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Scenes;
using Doorbound.Game.Cameras;
using Doorbound.Game.Flow;

namespace Doorbound.Lab;

/// <summary>
/// Opens the game's levels in headless worlds of their own, as the game opens them for a player, for the lab's
/// playouts. Each thread keeps its own parsed copy of the content, so a world is rebuilt warm: the files are read
/// once per thread and every playout builds fresh objects from them.
/// </summary>
public sealed class LevelWorlds
{
    private readonly ThreadLocal<Kit> _kits;
    private readonly IReadOnlyList<string> _scenes;

    /// <summary>Levels of the content folder at contentRoot; throws ContentException when its build order cannot be read.</summary>
    public LevelWorlds(string contentRoot) : this(contentRoot, null) { }

    /// <summary>
    /// The levels of the content folder and one more after them, the last: a level from outside content/ (a player's
    /// own), its scene named scene, built from text whose problems are reported under label.
    /// </summary>
    public LevelWorlds(string contentRoot, string scene, string label, byte[] text) : this(contentRoot, (scene, label, text)) { }

    private LevelWorlds(string contentRoot, (string Scene, string Label, byte[] Text)? extra)
    {
        ContentRoot = contentRoot;
        _kits = new ThreadLocal<Kit>(() => new Kit(contentRoot, extra));
        _scenes = _kits.Value!.Scenes.Select(d => d.Name).ToList();
    }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>How many levels the build order holds (index 0 is the loader).</summary>
    public int LevelCount => _scenes.Count - 1;

    /// <summary>The scene name of a level ("level4").</summary>
    public string SceneName(int level) => _scenes[level];

    /// <summary>A level by build index ("12") or scene name ("high-door"); null with the reason when there is none.</summary>
    public int? Find(string level, out string? problem)
    {
        problem = null;
        if (int.TryParse(level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            if (n >= 1 && n <= LevelCount) return n;
            problem = $"no level {n}: the build order has levels 1 to {LevelCount}";
            return null;
        }
        int index = _scenes.ToList().IndexOf(level);
        if (index >= 1) return index;
        problem = $"no level named '{Printable.Clip(level)}' (the levels are {string.Join(", ", _scenes.Skip(1))})";
        return null;
    }

    /// <summary>
    /// A world about to open the level as the game does after the loader: the counter saved as the level, the
    /// close-up flag as given (a first attempt opens with the close-up), the level built at the end of the first
    /// frame. The loader itself is left out (it only picks the level); its frame is kept, so the physics steps fall
    /// on the same frames as in the game. firstFrame is the frame the level's first frame is in the world's run (2
    /// when it comes right after the loader's). Error lines of the run are kept in Errors.
    /// </summary>
    public LevelWorld Open(int level, bool closeUp = true, int width = 1280, int height = 720, long firstFrame = 2)
    {
        var errors = new ErrorLines();
        var log = new Log();
        log.AddSink(errors, LogLevel.Error);
        // The game's own world, its content put in from this thread's parsed copy instead of from the disk.
        var world = GameWorld.Create(new GameWorldOptions { CaptureLog = false, Log = log, Width = width, Height = height });
        world.Prefs.SetInt(LevelManager.LevelKey, level);
        if (!closeUp) world.Prefs.SetFloat(DistanceCamera.ZoomKey, 1f);
        var kit = _kits.Value!;
        world.Physics().Settings = kit.Physics;
        foreach (var line in kit.PhysicsErrors) log.Error(line);
        world.Scenes.SetBuildOrder(kit.Scenes);
        // A level opened later in a run starts on a later clock: its game time and the phase of its physics steps
        // follow from the frames before it, so those are stepped (empty) first.
        for (long f = 2; f < firstFrame; f++) world.Step();
        world.Scenes.Load(level);
        return new LevelWorld(world, level, _scenes[level], errors);
    }

    // What every world of one thread shares: the parsed content, the build order over it, the physics settings.
    private sealed class Kit
    {
        public Kit(string contentRoot, (string Scene, string Label, byte[] Text)? extra)
        {
            var library = new ContentLibrary(contentRoot, GameWiring.ContentKinds());
            var scenes = BuildOrder.Read(library)
                .Select(file => new SceneDefinition(Path.GetFileNameWithoutExtension(file), w => library.LoadScene(w, file))).ToList();
            if (extra is { } e) scenes.Add(new SceneDefinition(e.Scene, w => library.LoadScene(w, e.Label, e.Text)));
            Scenes = scenes;
            var errors = new ErrorLines();
            var log = new Log();
            log.AddSink(errors);
            var probe = new World(new WorldOptions { CaptureLog = false, Log = log });
            ContentKinds.ApplyPhysicsSettings(probe, contentRoot);
            Physics = probe.Physics().Settings;
            PhysicsErrors = errors.First;
        }

        public IReadOnlyList<SceneDefinition> Scenes { get; }

        public PhysicsSettings Physics { get; }

        public IReadOnlyList<string> PhysicsErrors { get; }
    }

    /// <summary>Keeps the first few error lines of a run.</summary>
    public sealed class ErrorLines : ILogSink
    {
        private const int Kept = 5;
        private readonly List<string> _lines = new();

        /// <summary>How many error lines there were.</summary>
        public int Count { get; private set; }

        /// <summary>The first few of them.</summary>
        public IReadOnlyList<string> First => _lines;

        public void Write(in LogLine line)
        {
            if (line.Level < LogLevel.Error) return;
            Count++;
            if (_lines.Count < Kept) _lines.Add(line.Message);
        }
    }
}

/// <summary>One level opened for a playout: its world, build index and scene name, and the run's error lines.</summary>
public sealed record LevelWorld(World World, int Level, string Scene, LevelWorlds.ErrorLines Errors);
