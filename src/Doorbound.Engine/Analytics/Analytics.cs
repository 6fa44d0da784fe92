namespace Doorbound.Engine.Analytics;

/// <summary>The process-wide analytics client that the game's components log to.</summary>
public static class Analytics
{
    private static AnalyticsClient _client = new();

    /// <summary>The client of this process (started or not).</summary>
    public static AnalyticsClient Client => Volatile.Read(ref _client);

    /// <summary>Logs an event by name on the process-wide client.</summary>
    public static EventStatus LogEvent(string name) => Client.LogEvent(name);

    /// <summary>Shuts the current client down and puts next (or a fresh client) in its place; for tests and tools.</summary>
    public static AnalyticsClient Reset(AnalyticsClient? next = null)
    {
        var fresh = next ?? new AnalyticsClient();
        var old = Interlocked.Exchange(ref _client, fresh);
        old.Shutdown();
        return fresh;
    }
}
