using System.Diagnostics;

namespace Doorbound.Tests.Support;

/// <summary>Runs dotnet build on a small fixture project the way the game's projects are built, apart from the test host's own build.</summary>
internal static class FixtureBuild
{
    /// <summary>Builds the project file in its folder; the exit code and everything the build printed.</summary>
    public static (int Code, string Output) Run(string projectFile)
    {
        var psi = new ProcessStartInfo("dotnet", ["build", Path.GetFileName(projectFile), "-nodeReuse:false", "-p:UseSharedCompilation=false", "-v:q", "-nologo"])
        {
            WorkingDirectory = Path.GetDirectoryName(projectFile)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The test host's own MSBuild settings must not steer the child build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(key);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }
}
