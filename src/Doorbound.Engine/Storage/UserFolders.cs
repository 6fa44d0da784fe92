using Mono.Unix;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Where the game keeps its files: preferences in the configuration folder, logs and events in the state folder, the
/// player's own levels in the data folder.
/// </summary>
public static class UserFolders
{
    /// <summary>Overrides both folders, so that tests and several installs never share a file.</summary>
    public const string HomeVariable = "DOORBOUND_HOME";

    /// <summary>$DOORBOUND_HOME, else $XDG_CONFIG_HOME/doorbound, else ~/.config/doorbound.</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config", Environment.GetEnvironmentVariable, AccountHome);

    /// <summary>$DOORBOUND_HOME, else $XDG_STATE_HOME/doorbound, else ~/.local/state/doorbound.</summary>
    public static string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"), Environment.GetEnvironmentVariable, AccountHome);

    /// <summary>$DOORBOUND_HOME, else $XDG_DATA_HOME/doorbound, else ~/.local/share/doorbound: what the player makes (their own levels).</summary>
    public static string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.GetEnvironmentVariable, AccountHome);

    /// <summary>Why the game's folders cannot be found (one line), or null when they can.</summary>
    public static string? Problem()
    {
        try
        {
            _ = Config;
            _ = State;
            return null;
        }
        catch (DirectoryNotFoundException e) { return e.Message; }
    }

    /// <summary>
    /// The folder from the environment (env) and the account's home (accountHome). ~ is $HOME when that is an
    /// existing absolute folder, else the account's home; a relative or missing home would put the files into
    /// whatever folder the game was started from, so with neither it throws DirectoryNotFoundException.
    /// </summary>
    internal static string Resolve(string xdgVariable, string fallbackUnderHome, Func<string, string?> env, Func<string?> accountHome)
    {
        string? home = env(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return Path.GetFullPath(home);
        string? xdg = env(xdgVariable);
        // The XDG rules say a relative path in these variables is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "doorbound");
        string? user = env("HOME");
        if (!IsUsable(user)) user = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : accountHome();
        if (!IsUsable(user))
            throw new DirectoryNotFoundException(
                $"no home folder to keep the game's files in (HOME is '{env("HOME")}', which is not an existing absolute folder); set HOME or {HomeVariable}");
        return Path.Combine(user!, fallbackUnderHome, "doorbound");
    }

    private static bool IsUsable(string? folder) =>
        !string.IsNullOrWhiteSpace(folder) && Path.IsPathRooted(folder) && Directory.Exists(folder);

    /// <summary>The home folder the system's account database gives the user running the game, or null.</summary>
    private static string? AccountHome()
    {
        if (OperatingSystem.IsWindows()) return null;
        try { return UnixUserInfo.GetRealUser().HomeDirectory; }
        catch (Exception) { return null; }
    }
}
