using System.Collections;
using Doorbound.Engine;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound.Tests.Kinetta;

/// <summary>A component that only runs routines for a test.</summary>
public sealed class TweenRunner : Component { }

/// <summary>
/// A headless world with a fixed frame time, an animated object and a runner component. One frame has run
/// before a test starts anything, so routines start mid-game with a known frame time, as they do in play.
/// </summary>
public sealed class TweenWorld
{
    public TweenWorld(float frameTime = 0.25f)
    {
        World = new World(new WorldOptions { FrameTime = frameTime });
        Runner = World.CreateObject("Runner").Add<TweenRunner>();
        Target = World.CreateObject("Box");
        World.Step();
    }

    public World World { get; }
    public TweenRunner Runner { get; }
    public SceneObject Target { get; }

    /// <summary>Starts a routine on the runner; its first step runs now.</summary>
    public Routine Start(IEnumerator routine) => Runner.StartRoutine(routine);

    /// <summary>Error lines of the log so far.</summary>
    public List<string> Errors => World.LogCapture!.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    /// <summary>Steps frames and records a value after each.</summary>
    public List<T> Trace<T>(int frames, Func<T> read)
    {
        var values = new List<T>();
        for (int i = 0; i < frames; i++)
        {
            World.Step();
            values.Add(read());
        }
        return values;
    }
}
