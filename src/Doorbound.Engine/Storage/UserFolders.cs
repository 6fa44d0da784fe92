namespace Doorbound.Engine.Storage;

/// <summary>Where the game keeps its files: preferences in the configuration folder, logs and events in the state folder.</summary>
public static class UserFolders
{
    /// <summary>Overrides both folders, so that tests and several installs never share a file.</summary>
    public const string HomeVariable = "DOORBOUND_HOME";

    /// <summary>$DOORBOUND_HOME, else $XDG_CONFIG_HOME/doorbound, else ~/.config/doorbound.</summary>
    public static string Config => Resolve("XDG_CONFIG_HOME", ".config");

    /// <summary>$DOORBOUND_HOME, else $XDG_STATE_HOME/doorbound, else ~/.local/state/doorbound.</summary>
    public static string State => Resolve("XDG_STATE_HOME", Path.Combine(".local", "state"));

    private static string Resolve(string xdgVariable, string fallbackUnderHome)
    {
        string? home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return Path.GetFullPath(home);
        string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
        // The XDG rules say a relative path in these variables is invalid and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "doorbound");
        string user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(user, fallbackUnderHome, "doorbound");
    }
}
