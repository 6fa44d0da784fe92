using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Analytics;

/// <summary>Collects the start options of an analytics client, then starts that client with a key.</summary>
public sealed class AnalyticsBuilder
{
    private AnalyticsSettings _settings = new();

    /// <summary>Record an unhandled exception as an event before the process ends.</summary>
    public AnalyticsBuilder WithCrashReporting(bool on) { _settings = _settings with { CrashReporting = on }; return this; }

    /// <summary>Let the client write its own lines to the log.</summary>
    public AnalyticsBuilder WithLogEnabled(bool on) { _settings = _settings with { LogEnabled = on }; return this; }

    /// <summary>The least serious of the client's own lines that is written.</summary>
    public AnalyticsBuilder WithLogLevel(AnalyticsLogLevel level) { _settings = _settings with { LogLevel = level }; return this; }

    /// <summary>Ask for in-app messaging (recorded with the session).</summary>
    public AnalyticsBuilder WithMessaging(bool on) { _settings = _settings with { Messaging = on }; return this; }

    /// <summary>Ask for performance measurements (recorded with the session).</summary>
    public AnalyticsBuilder WithPerformanceMetrics(PerformanceMetrics metrics) { _settings = _settings with { PerformanceMetrics = metrics }; return this; }

    /// <summary>Send the client's lines and problems to this log.</summary>
    public AnalyticsBuilder WithLog(Log log) { _settings = _settings with { Log = log }; return this; }

    /// <summary>Append events to this file instead of the default one.</summary>
    public AnalyticsBuilder WithEventsFile(string path) { _settings = _settings with { EventsFile = path, WriteEventsFile = true }; return this; }

    /// <summary>Keep events off the disk; observers still hear them.</summary>
    public AnalyticsBuilder WithoutEventsFile() { _settings = _settings with { WriteEventsFile = false }; return this; }

    /// <summary>The options collected so far.</summary>
    public AnalyticsSettings Settings => _settings;

    /// <summary>Starts the client (a world's: World.Analytics) with these options and the key, once, and returns it.</summary>
    public AnalyticsClient Build(AnalyticsClient client, string apiKey)
    {
        client.Start(_settings, apiKey);
        return client;
    }
}
