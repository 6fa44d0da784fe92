using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Cameras;
using Doorbound.Game.Flow;
using Doorbound.Tests.Support;
using Xunit.Sdk;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// A game test told as named steps: the game's world as the game makes it (GameWorld) at the game's fixed frame
/// time, the pointer aimed at objects through the scene's camera, and a failure that names the step it happened
/// in and the steps before it. An exception the engine caught and logged during a step (a callback or routine that
/// threw, play going on) fails that step. The loader's analytics starter starts the world's client as in the game, and the
/// scenario hears its events; that starter keeps a process-wide instance, so scenarios in scenes of the build
/// order belong to the analytics collection.
/// </summary>
public sealed class Scenario : IDisposable
{
    private readonly List<string> _steps = new();
    private readonly ContentLibrary _library;

    private readonly MemoryAnalyticsObserver _events = new();
    private readonly bool _ownsAnalytics;
    private bool _inStep;
    private int _logRead;
    private SolutionPointer? _pointer;

    private Scenario(bool analytics, string? prefsFile = null)
    {
        _ownsAnalytics = analytics;
        if (analytics) FlurryStart.instance = null;
        World = GameWorld.Create(new GameWorldOptions
        {
            ContentRoot = ContentRoot.Find(null, AppContext.BaseDirectory), PreferencesFile = prefsFile, SaveInBackground = prefsFile is not null,
        }, out var library);
        World.Analytics.AddObserver(_events);
        _library = library!;
    }

    /// <summary>The world the scenario plays in.</summary>
    public World World { get; }

    /// <summary>The analytics events so far, in order.</summary>
    public IReadOnlyList<string> Events => _events.Events.Select(e => e.Name).ToList();

    /// <summary>The log's messages so far, in order.</summary>
    public IReadOnlyList<string> LogMessages => World.LogCapture!.Messages.ToList();

    /// <summary>
    /// A scenario in level n, reached as the game reaches it: the saved counter says n, the loader starts and
    /// loads the level. Without closeUp the level opens as a retry does, with the camera in its scene pose.
    /// The step ends in the level's first frame. The preferences are kept in memory unless a file is given (saved in the background).
    /// </summary>
    public static Scenario Level(int n, bool closeUp = true, string? prefsFile = null)
    {
        var s = new Scenario(analytics: true, prefsFile);
        s.Step($"start level {n} from the loader{(closeUp ? "" : ", without the close-up")}", () =>
        {
            s.World.Prefs.SetInt(LevelManager.LevelKey, n);
            if (!closeUp) s.World.Prefs.SetFloat(DistanceCamera.ZoomKey, 1f);
            s.World.Scenes.LoadNow(0);
            if (!s.World.StepUntil(() => s.World.Scenes.CurrentIndex != 0, 10))
                throw new XunitException($"the loader did not load a level (log: {string.Join(" | ", s.LogMessages)})");
            if (s.World.Scenes.CurrentIndex != n) throw new XunitException($"the loader loaded {s.World.Scenes.CurrentName}");
        });
        return s;
    }

    /// <summary>A scenario in a scene of the build order loaded by name ("level1"), without the loader.</summary>
    public static Scenario Scene(string name)
    {
        var s = new Scenario(analytics: true);
        s.Step($"load {name}", () =>
        {
            int index = s.World.Scenes.BuildOrder.ToList().FindIndex(d => d.Name == name);
            if (index < 0) throw new XunitException($"no scene {name} in the build order ({string.Join(", ", s.World.Scenes.BuildOrder.Select(d => d.Name))})");
            s.World.Scenes.LoadNow(index);
        });
        return s;
    }

    /// <summary>
    /// An empty scene, for prefabs placed one by one (no analytics: prefabs alone report nothing). A stage placed
    /// in it opens without the close-up, with its camera in its own pose.
    /// </summary>
    public static Scenario Empty()
    {
        var s = new Scenario(analytics: false);
        s.World.Prefs.SetFloat(DistanceCamera.ZoomKey, 1f);
        return s;
    }

    /// <summary>Builds a prefab from content/ ("prefabs/door.json") and places its root at a world position.</summary>
    public Scenario Place(string prefab, Vec3 at) => Step($"place {prefab} at {Show(at)}", () =>
    {
        var root = _library.BuildPrefab(prefab);
        root.Position = at;
        World.Spawn(root);
    });

    /// <summary>The object at a path from the scene root; a missing one fails the scenario with what is there.</summary>
    public SceneObject Object(string path) =>
        World.FindObject(path) is { } o && o.IsAlive()
            ? o
            : throw Failed($"no object {path} in the scene (its roots: {string.Join(", ", World.RootObjects.Select(r => r.Name))})");

    /// <summary>The first component of type T on the object at a path.</summary>
    public T Get<T>(string path) where T : Component =>
        Object(path).Get<T>() ?? throw Failed($"{path} has no {typeof(T).Name}");

    /// <summary>Lets seconds of game time pass.</summary>
    public Scenario Wait(float seconds, string? name = null) =>
        Step(name ?? $"wait {seconds:0.###} s", () => World.Step(Frames(seconds)));

    /// <summary>Presses the object at a path, drags it so its axis coordinates reach the given values, and lets go.</summary>
    public Scenario Drag(string path, float? x = null, float? y = null, float? z = null, float over = 0.5f, string? name = null)
    {
        var drag = new DragStep("", x, y, z, over);
        return Pointer(name ?? $"drag {path} to {drag.Describe()["drag to ".Length..]}",
            new PressStep("", path, default, false), drag, new WaitStep("", 0.05), new ReleaseStep(""));
    }

    /// <summary>Presses a world point, drags it to another and lets go.</summary>
    public Scenario Drag(Vec3 from, Vec3 to, float over = 0.5f, string? name = null) =>
        Pointer(name ?? $"drag from {Show(from)} to {Show(to)} over {over:0.###} s",
            new PressStep("", null, from, false), new DragStep("", to.X, to.Y, to.Z, over), new WaitStep("", 0.05), new ReleaseStep(""));

    /// <summary>Presses the object at a path and lets go in the next frame.</summary>
    public Scenario Tap(string path, string? name = null) => Pointer(name ?? $"tap {path}", new PressStep("", path, default, true));

    /// <summary>Plays a recorded solution from Levels/Solutions to its end.</summary>
    public Scenario Play(string solution) => Step($"play {solution}", () =>
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", solution);
        PlayToEnd(Solution.Parse(File.ReadAllText(file), solution));
    });

    /// <summary>Plays steps of a solution (some of a recorded one, say) to their end.</summary>
    public Scenario Play(string name, IReadOnlyList<SolutionStep> steps) => Step(name, () => PlayToEnd(steps));

    /// <summary>Steps until the condition holds (checked after each frame); fails with what was awaited if it does not within the time.</summary>
    public Scenario Until(string what, Func<bool> condition, float withinSeconds) => Step($"until {what}", () =>
    {
        int frames = Frames(withinSeconds);
        if (!World.StepUntil(condition, frames))
            throw new XunitException($"not within {withinSeconds:0.###} s ({frames} frames; now frame {World.Clock.Frame}, {World.Clock.TimeExact:0.###} s of game time)");
    });

    /// <summary>A named check of what a player would see now.</summary>
    public Scenario Then(string what, Action check) => Step(what, check);

    /// <summary>A named action of the test's own (moving the camera, knocking a piece away).</summary>
    public Scenario Do(string what, Action action) => Step(what, action);

    /// <summary>
    /// A gesture written as a solution's steps (<c>[{"press": "/Wall"}, {"drag": {"x": 4}, "over": 0.3}]</c>), played
    /// to its end; the pointer stays down if the gesture leaves it down, for the next one to go on from.
    /// </summary>
    public Scenario Gesture(string name, string steps) => Step(name, () =>
        PlayToEnd(Solution.ParseSteps(steps, name, _pointer?.Held ?? false)));

    private Scenario Pointer(string name, params SolutionStep[] steps) => Step(name, () => PlayToEnd(steps));

    private void PlayToEnd(IReadOnlyList<SolutionStep> steps)
    {
        if (_pointer is null || World.Pointer.Source != _pointer)
        {
            _pointer = new SolutionPointer(World, new Solution([], fileName: "scenario"));
            World.Pointer.Source = _pointer;
        }
        _pointer.Continue(steps);
        StepToEnd(_pointer, steps);
    }

    private void PlayToEnd(Solution solution)
    {
        _pointer = (SolutionPointer)solution.Attach(World);
        World.Pointer.Source = _pointer;
        StepToEnd(_pointer, solution.Steps);
    }

    private void StepToEnd(SolutionPointer pointer, IReadOnlyList<SolutionStep> steps)
    {
        // A generous bound: the steps' own times plus a second.
        double seconds = steps.Sum(s => s switch { WaitStep w => w.Seconds, DragStep d => d.Seconds, _ => 0.05 }) + 1;
        World.StepUntil(() => pointer.Finished || pointer.Failure is not null, Frames((float)seconds));
        if (pointer.Failure is { } f) throw new XunitException(f);
        if (!pointer.Finished) throw new XunitException($"the pointer did not finish within {seconds:0.###} s");
    }

    private Scenario Step(string name, Action action)
    {
        _steps.Add(name);
        _inStep = true;
        try
        {
            action();
            ThrowOnLoggedExceptions();
        }
        catch (ScenarioFailure)
        {
            throw;
        }
        catch (Exception e)
        {
            throw e is XunitException ? Failed(e.Message) : Failed($"{e.GetType().Name}: {e.Message}", e);
        }
        finally
        {
            _inStep = false;
        }
        return this;
    }

    private void ThrowOnLoggedExceptions()
    {
        var lines = World.LogCapture!.Lines;
        var thrown = LoggedExceptions.In(lines.Skip(_logRead));
        _logRead = lines.Count;
        if (thrown.Count > 0) throw new XunitException(LoggedExceptions.Describe(thrown));
    }

    private ScenarioFailure Failed(string message, Exception? inner = null)
    {
        var lines = _steps.Select((s, i) => $"{(i == _steps.Count - 1 ? ">" : " ")} {i + 1}. {s}");
        string at = _steps.Count == 0 ? "before its first step"
            : _inStep ? $"in step {_steps.Count}, \"{_steps[^1]}\"" : $"after step {_steps.Count}, \"{_steps[^1]}\"";
        return new ScenarioFailure($"The scenario failed {at}: {message}\nSteps:\n{string.Join("\n", lines)}", inner);
    }

    private int Frames(float seconds) => Math.Max(1, (int)Math.Round(seconds / World.FrameTime));

    private static string Show(Vec3 v) => $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})";

    public void Dispose()
    {
        // Saves run in the background: none may still be writing when a test removes the folder of its file.
        World.Prefs.Flush();
        World.Analytics.Shutdown();
        if (_ownsAnalytics) FlurryStart.instance = null;
    }
}

/// <summary>A scenario's failure: the step it happened in, why, and the steps that led there.</summary>
public sealed class ScenarioFailure(string message, Exception? inner) : XunitException(message, inner);
