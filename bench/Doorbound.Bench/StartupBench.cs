using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Doorbound.Bench;

/// <summary>
/// Whole-process start-up of the game, each operation a fresh process: the plain build (JIT) against the
/// published one (ReadyToRun, the way the game ships). The first level's build is FirstLevelBuilt less
/// LoaderOnly. The windowed case needs a display; without DISPLAY it starts an Xvfb of its own.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class StartupBench
{
    private string _dll = null!;
    private string _home = null!;
    private Process? _xvfb;
    private string? _display;

    /// <summary>"jit": the build's output; "readytorun": published with precompiled code.</summary>
    [ParamsSource(nameof(Builds))]
    public string Build = "jit";

    /// <summary>Both builds; the dry run leaves out the published one, whose publish alone takes a minute.</summary>
    public static IEnumerable<string> Builds => DryRun.Values(["jit", "readytorun"], ["jit"]);

    [GlobalSetup]
    public void Setup()
    {
        string repo = GameWorlds.Repository();
        string project = Path.Combine(repo, "src", "Doorbound");
        if (Build == "jit") _dll = Path.Combine(project, "bin", "Release", "net10.0", "doorbound.dll");
        else
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "published");
            Run("dotnet", $"publish \"{project}\" -c Release -o \"{folder}\"", null, 600_000);
            _dll = Path.Combine(folder, "doorbound.dll");
        }
        if (!File.Exists(_dll)) throw new FileNotFoundException("the game was not built", _dll);
        _home = Directory.CreateTempSubdirectory("doorbound-startup-").FullName;
    }

    /// <summary>The set-up of the windowed case: the display, or an Xvfb of its own without one.</summary>
    [GlobalSetup(Target = nameof(FirstDrawnLevelFrame))]
    public void SetupWithDisplay()
    {
        Setup();
        _display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(_display))
        {
            _display = ":" + (200 + Environment.ProcessId % 50);
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 1280x720x24") { RedirectStandardError = true });
            Thread.Sleep(1000);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        Directory.Delete(_home, recursive: true);
    }

    private void Run(string file, string args, string? display, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOORBOUND_HOME"] = _home ?? Path.GetTempPath();
        if (display is not null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(); throw new TimeoutException($"{file} {args}"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} exited {p.ExitCode}: {err.Result}");
    }

    /// <summary>Start, build the loader scene, exit: no level.</summary>
    [Benchmark]
    public void LoaderOnly() => Run("dotnet", $"\"{_dll}\" --headless --scene 0 --frames 0", null);

    /// <summary>Start, build the first level, exit.</summary>
    [Benchmark]
    public void FirstLevelBuilt() => Run("dotnet", $"\"{_dll}\" --headless --scene 1 --frames 0", null);

    /// <summary>Start to the first headless frame of the game (the loader loads the saved level), then exit.</summary>
    [Benchmark]
    public void FirstHeadlessFrame() => Run("dotnet", $"\"{_dll}\" --headless --frames 1", null);

    /// <summary>Start, open the window, draw the first frame of the first level, close.</summary>
    [Benchmark, BenchmarkCategory(DryRun.NeedsDisplay)]
    public void FirstDrawnLevelFrame() => Run("dotnet", $"\"{_dll}\" --scene 1 --frames 1", _display);
}
