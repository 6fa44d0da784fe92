/*
 * Checks the display test made before a window opens, first with fake probes and then with the
 * real game. In the first test, DisplayCheck.Problem gets its variables and both probes as
 * delegates, so no display server is needed and the addresses tried can be recorded. The second
 * starts the game without --headless on displays that cannot answer and expects one line and exit
 * code 2. Off Linux neither test asserts anything.
 */
using Doorbound.Desktop;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>A display variable that names nothing reachable gives the same one line and exit code as no display at all.</summary>
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(":4321", null, false, false, "no display answers at DISPLAY=:4321")]
    [InlineData(":0", "wayland-0", false, true, "no display answers at DISPLAY=:0")]
    [InlineData(null, "wayland-7", true, false, "no display answers at WAYLAND_DISPLAY=wayland-7")]
    [InlineData(":0", null, true, false, null)]
    [InlineData(null, "wayland-0", false, true, null)]
    public void Each_display_variable_is_probed_before_the_window(string? x11, string? wayland, bool x11Answers, bool waylandAnswers, string? problem)
    {
        string? Env(string n) => n switch { "DISPLAY" => x11, "WAYLAND_DISPLAY" => wayland, "XDG_RUNTIME_DIR" => "/run/user/1", _ => null };
        var probed = new List<string>();

        string? line = DisplayCheck.Problem(Env, d => { probed.Add(d); return x11Answers; }, s => { probed.Add(s); return waylandAnswers; });

        if (!OperatingSystem.IsLinux()) return;
        if (problem is null) Assert.Null(line);
        else Assert.Equal($"doorbound: {problem}; run under xvfb-run, set DISPLAY, or use --headless", line);
        // Exactly one address is tried: DISPLAY as it stands, or else the socket path, so
        // "wayland-7" becomes "/run/user/1/wayland-7".
        Assert.Equal(x11 ?? "/run/user/1/" + wayland, Assert.Single(probed));
    }

    [Theory]
    [InlineData(":4321", null)]
    [InlineData("no-such-host-doorbound.invalid:0", null)]
    [InlineData(null, "wayland-doorbound-none")]
    public void The_game_says_so_in_one_line_and_exits_2(string? x11, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The empty folder also serves as XDG_RUNTIME_DIR, so the Wayland name in the last case
        // has no socket behind it.
        string home = Directory.CreateTempSubdirectory("doorbound-display-").FullName;
        try
        {
            var run = GameProcess.Run(["--frames", "3"], new Dictionary<string, string?>
            {
                ["DOORBOUND_HOME"] = home, ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = home,
            });
            Assert.Equal(2, run.ExitCode);
            Assert.StartsWith("doorbound: no display answers at ", Assert.Single(run.ErrorLines));
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
