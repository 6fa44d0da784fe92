using Doorbound.Engine;

namespace Doorbound;

/// <summary>Runs the game's frames without a window, each with the fixed frame time.</summary>
public static class HeadlessRunner
{
    /// <summary>Exit code of a run in which a scene failed to build (the content error code).</summary>
    public const int SceneFailed = SceneFailures.ExitCode;

    /// <summary>
    /// Steps the world for the given number of frames (600 when not given) and returns the exit code: 0, or
    /// SceneFailed with one closing line on stderr when any scene failed to build on the way.
    /// </summary>
    public static int Run(World world, RunOptions options, TextWriter? stderr = null)
    {
        world.Scenes.LoadNow(options.Scene);
        long frames = options.Frames ?? 600;
        for (long i = 0; i < frames && !options.Stop.IsCancellationRequested; i++) world.Step();
        return SceneFailures.Outcome(world, 0, stderr ?? Console.Error);
    }
}
