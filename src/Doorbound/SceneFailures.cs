using Doorbound.Engine;

namespace Doorbound;

/// <summary>How a run that played on after a scene failed to build ends: the same code with or without a window.</summary>
public static class SceneFailures
{
    /// <summary>Exit code of a run in which a scene failed to build (the content error code).</summary>
    public const int ExitCode = 1;

    /// <summary>
    /// ExitCode with one closing line on stderr when any scene of the run failed to build, else the runner's own code:
    /// the player saw the failure in the window, and a script that started the game must learn of it too.
    /// </summary>
    public static int Outcome(World world, int runnerCode, TextWriter stderr)
    {
        int failed = world.Scenes.FailedBuilds;
        if (failed == 0) return runnerCode;
        stderr.WriteLine($"doorbound: {failed} scene build{(failed == 1 ? "" : "s")} failed during the run (see the errors above)");
        return runnerCode != 0 ? runnerCode : ExitCode;
    }
}
