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
    [InlineData(Signum.SIGTERM, "SIGTERM", 143)]
    [InlineData(Signum.SIGINT, "SIGINT", 130)]
    [InlineData(Signum.SIGHUP, "SIGHUP", 129)]
    [InlineData(Signum.SIGKILL, null, 137)]
    public async Task A_stop_the_moment_the_win_is_reported_keeps_the_win(Signum signal, string? name, int code)
    {
        if (!OperatingSystem.IsLinux()) return;
        string prefs = Path.Combine(_home, "prefs.json");
        File.WriteAllText(prefs, """{"int":{"Level":1},"float":{"Zoom":1}}""");
        string solution = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level1.json");
        var psi = GameProcess.Start(["--headless", "--trace", "--frames", "1000000", "--input", solution],
            new Dictionary<string, string?> { ["DOORBOUND_HOME"] = _home }, null, window: false);
        // A game started with these signals ignored (under nohup, or as a background job of a script, as a CI runner
        // may start the suite) inherits that and rightly keeps them ignored; the game's own handling is what is tested.
        psi.ArgumentList.Insert(0, psi.FileName);
        psi.ArgumentList.Insert(0, "--default-signal=HUP,INT,TERM");
        psi.FileName = "env";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string? line;
            while ((line = game.StandardOutput.ReadLine()) is not null && !line.Contains("\"event\":\"Level 1 completed!\"")) { }
            Assert.NotNull(line);
            Assert.Equal(0, Syscall.kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }

        Assert.Equal(code, game.ExitCode);
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(2, saved.RootElement.GetProperty("int").GetProperty("Level").GetInt32());
        if (name is not null)
            Assert.Equal($"doorbound: stopped by {name}; everything is saved", (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
    }
}
