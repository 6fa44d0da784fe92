using System.Diagnostics;
using System.Text.Json;

namespace Doorbound.Tests.Support;

/// <summary>One run of the real game in a child process: its exit code, what it printed, and its trace lines.</summary>
internal sealed record GameProcess(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The game's own dll beside the tests.</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "doorbound.dll");

    /// <summary>
    /// Runs doorbound.dll with args. env entries replace (or, when null, remove) environment variables; a run that
    /// takes longer than timeout is killed and fails the test, so a hang is a failure and never a stuck suite.
    /// </summary>
    public static GameProcess Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, string? workingFolder = null,
                                  TimeSpan? timeout = null) => Run(Start(args, env, workingFolder, window: false), args, timeout);

    /// <summary>
    /// Whether a window can be opened for a child game here: a display is set, or xvfb-run can make one. Windowed
    /// runs go through xvfb-run when no display is set.
    /// </summary>
    public static bool CanOpenWindow => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbRun is not null;

    /// <summary>Runs doorbound.dll with args in a window (under xvfb-run when no display is set); see CanOpenWindow.</summary>
    public static GameProcess RunWindowed(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, TimeSpan? timeout = null) =>
        Run(Start(args, env, null, window: true), args, timeout ?? TimeSpan.FromSeconds(120));

    private static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>The start of a child game: dotnet doorbound.dll args, or the same under xvfb-run for a window without a display.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, string? workingFolder, bool window)
    {
        bool xvfb = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(xvfb ? XvfbRun! : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (xvfb)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        if (workingFolder is not null) psi.WorkingDirectory = workingFolder;
        return psi;
    }

    private static GameProcess Run(ProcessStartInfo psi, IEnumerable<string> args, TimeSpan? timeout)
    {
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"doorbound {string.Join(' ', args)} did not end in time; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new GameProcess(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs with DOORBOUND_HOME set to home.</summary>
    public static GameProcess Run(IEnumerable<string> args, string home, TimeSpan? timeout = null) =>
        Run(args, new Dictionary<string, string?> { ["DOORBOUND_HOME"] = home }, null, timeout);

    /// <summary>The analytics events of a --trace run, in order.</summary>
    public IReadOnlyList<string> Events => TraceLines()
        .Where(e => e.TryGetProperty("event", out _)).Select(e => e.GetProperty("event").GetString()!).ToList();

    /// <summary>The log messages of a --trace run, in order.</summary>
    public IReadOnlyList<string> Messages => TraceLines()
        .Where(e => e.TryGetProperty("message", out _)).Select(e => e.GetProperty("message").GetString()!).ToList();

    /// <summary>The lines of standard error, without empty ones.</summary>
    public IReadOnlyList<string> ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private IEnumerable<JsonElement> TraceLines() =>
        Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith('{'))
              .Select(l => JsonDocument.Parse(l).RootElement.Clone());
}
