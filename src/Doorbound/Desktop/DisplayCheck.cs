using System.Net.Sockets;
using System.Net;

namespace Doorbound.Desktop;

/// <summary>
/// Tells, before the window is made, whether a display answers at all: a DISPLAY or WAYLAND_DISPLAY that names
/// nothing reachable would otherwise crash inside the native window code.
/// </summary>
public static class DisplayCheck
{
    /// <summary>The line to print when there is no display, or null when one is there.</summary>
    public static string? Problem(Func<string, string?> env) => Problem(env, CanOpenX11, CanConnectWayland);

    /// <summary>Problem with the probes given (tests hand in their own).</summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> x11Answers, Func<string, bool> waylandAnswers)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        const string advice = "run under xvfb-run, set DISPLAY, or use --headless";
        string? x11 = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(x11))
            return x11Answers(x11) ? null : $"doorbound: no display answers at DISPLAY={Shown(x11)}; {advice}";
        if (!string.IsNullOrEmpty(wayland))
        {
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland);
            return waylandAnswers(socket) ? null : $"doorbound: no display answers at WAYLAND_DISPLAY={Shown(wayland)}; {advice}";
        }
        return $"doorbound: no display to open a window on (DISPLAY is not set); {advice}";
    }

    private static string Shown(string value) => Engine.Logging.Printable.Clip(value);

    /// <summary>
    /// Connects to the X server that display names ("[host]:N[.S]") and hangs up again: the local socket for ":N"
    /// and "unix:N", TCP port 6000 + N for a host. Xlib itself is not called here: loading it before the window
    /// code does makes that code crash.
    /// </summary>
    private static bool CanOpenX11(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon], rest = display[(colon + 1)..];
        string number = rest.Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit) || number.Length > 5) return false;
        int n = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        if (host.StartsWith('/')) return Connect(new UnixDomainSocketEndPoint(display));
        if (host is "" or "unix")
            return Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}")) || Connect(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(3)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }

    private static bool Connect(EndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException) { return false; }
    }

    /// <summary>Connects to the Wayland compositor's socket and hangs up again.</summary>
    private static bool CanConnectWayland(string socketPath) =>
        Path.IsPathRooted(socketPath) && Connect(new UnixDomainSocketEndPoint(socketPath));
}
