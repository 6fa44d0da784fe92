using Doorbound.Engine;

namespace Doorbound;

/// <summary>Runs the game's frames without a window, each with the fixed frame time.</summary>
public static class HeadlessRunner
{
    /// <summary>Steps the world for the given number of frames (600 when not given) and returns the exit code.</summary>
    public static int Run(World world, RunOptions options)
    {
        world.Scenes.LoadNow(options.Scene);
        long frames = options.Frames ?? 600;
        for (long i = 0; i < frames; i++) world.Step();
        return 0;
    }
}
