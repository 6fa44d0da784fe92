using System.Diagnostics;
using System.Text.Json;
using Doorbound.Tests.Support;
using Mono.Unix.Native;

namespace Doorbound.Tests.Hardening;

/// <summary>
/// The real game stopped from outside right after a win: a polite signal (a logout, Ctrl+C, a closed terminal) saves
/// and exits with 128 + the signal's number, and even a kill -9 the moment the win is reported keeps the win.
/// </summary>
public sealed class ShutdownTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("doorbound-shutdown-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData(Signum.SIGTERM, "SIGTERM", 143, false)]
    [InlineData(Signum.SIGINT, "SIGINT", 130, false)]
    [InlineData(Signum.SIGHUP, "SIGHUP", 129, false)]
    [InlineData(Signum.SIGKILL, null, 137, false)]
    // In the window the game's own thread ends the run and closes the window: a window torn down under it crashed.
    [InlineData(Signum.SIGTERM, "SIGTERM", 143, true)]
    [InlineData(Signum.SIGHUP, "SIGHUP", 129, true)]
    public async Task A_stop_the_moment_the_win_is_reported_keeps_the_win(Signum signal, string? name, int code, bool window)
    {
        if (!OperatingSystem.IsLinux() || window && !GameProcess.CanOpenWindow) return;
        string prefs = Path.Combine(_home, "prefs.json");
        File.WriteAllText(prefs, """{"int":{"Level":1},"float":{"Zoom":1}}""");
        string solution = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level1.json");
        var psi = GameProcess.Start([.. window ? Array.Empty<string>() : ["--headless"], "--trace", "--frames", "1000000", "--input", solution],
            new Dictionary<string, string?> { ["DOORBOUND_HOME"] = _home }, null, window);
        // A game started with these signals ignored (under nohup, or as a background job of a script, as a CI runner
        // may start the suite) inherits that and rightly keeps them ignored; the game's own handling is what is tested.
        int dotnet = psi.FileName == "dotnet" ? -1 : psi.ArgumentList.IndexOf("dotnet");
        if (dotnet < 0) psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(Math.Max(0, dotnet), "--default-signal=HUP,INT,TERM");
        psi.ArgumentList.Insert(Math.Max(0, dotnet), "env");
        if (dotnet < 0)
        {
            psi.ArgumentList.RemoveAt(0);
            psi.FileName = "env";
        }
        using var started = Process.Start(psi)!;
        var stderr = started.StandardError.ReadToEndAsync();
        int pid = started.Id;
        try
        {
            string? line;
            while ((line = started.StandardOutput.ReadLine()) is not null && !line.Contains("\"event\":\"Level 1 completed!\"")) { }
            Assert.NotNull(line);
            if (window && psi.FileName != "env") pid = GameUnder(started.Id);
            Assert.Equal(0, Syscall.kill(pid, signal));
            Assert.True(started.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
        }
        finally
        {
            if (!started.HasExited) started.Kill(entireProcessTree: true);
        }

        Assert.Equal(code, started.ExitCode);
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(2, saved.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
        if (name is not null)
            Assert.Equal($"doorbound: stopped by {name}; everything is saved", (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
    }

    /// <summary>The game a wrapper (the script that gives it a display of its own) started: its child that runs doorbound.dll.</summary>
    private static int GameUnder(int wrapper) =>
        Directory.GetDirectories("/proc").Select(d => Path.GetFileName(d)!).Where(d => d.All(char.IsDigit)).Select(int.Parse)
            .First(p => ParentOf(p) == wrapper && File.ReadAllText($"/proc/{p}/cmdline").Contains("doorbound.dll"));

    private static int ParentOf(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
        }
        catch (IOException) { return -1; }
    }
}
