using System.Security.Cryptography;
using System.Text;

namespace Doorbound.Engine.Analytics;

/// <summary>Chooses the key a session reports under and names it without revealing it.</summary>
public static class AnalyticsKey
{
    /// <summary>An environment variable whose non-blank value replaces the key built into the game.</summary>
    public const string EnvironmentVariable = "DOORBOUND_ANALYTICS_KEY";

    /// <summary>The key from the environment when set, else the configured one.</summary>
    public static string Resolve(string configured)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? configured : fromEnvironment.Trim();
    }

    /// <summary>The first 8 hex digits of the key's SHA-256: enough to tell keys apart in a log, useless to report with.</summary>
    public static string Fingerprint(string key)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Convert.ToHexStringLower(hash, 0, 4);
    }
}
