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
    /// Whether a window can be opened for a child game here: a display is set, or Xvfb can make one. Windowed
    /// runs get an Xvfb server of their own when no display is set.
    /// </summary>
    public static bool CanOpenWindow => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || Xvfb is not null;

    /// <summary>Runs doorbound.dll with args in a window (on an Xvfb server of its own when no display is set); see CanOpenWindow.</summary>
    public static GameProcess RunWindowed(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, TimeSpan? timeout = null) =>
        Run(Start(args, env, null, window: true), args, timeout ?? TimeSpan.FromSeconds(120));

    private static string? Xvfb =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    // Starts an Xvfb that picks a free display itself (-displayfd), runs the game on it and hands back the game's own exit
    // code. xvfb-run was used before: two of them starting at once can race for a display, and its clean-up failing
    // under load replaced the game's exit code with its own (5).
    private const string OnOwnXvfb = """
        fd=$(mktemp)
        Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fd" 2>/dev/null & xp=$!
        for _ in $(seq 1 200); do [ -s "$fd" ] && break; sleep 0.05; done
        n=$(head -n 1 "$fd" | tr -d '[:space:]'); rm -f "$fd"
        if [ -z "$n" ]; then kill $xp 2>/dev/null; echo "Xvfb did not start" >&2; exit 70; fi
        DISPLAY=:$n "$@"; rc=$?
        kill $xp 2>/dev/null; wait $xp 2>/dev/null
        exit $rc
        """;

    /// <summary>The start of a child game: dotnet doorbound.dll args, or the same on an Xvfb server of its own for a window without a display.</summary>
    public static ProcessStartInfo Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, string? workingFolder, bool window)
    {
        bool xvfb = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(xvfb ? "bash" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (xvfb)
        {
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(OnOwnXvfb);
            psi.ArgumentList.Add("xvfb");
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
