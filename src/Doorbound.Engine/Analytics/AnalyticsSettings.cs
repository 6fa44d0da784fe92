using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Analytics;

/// <summary>The options a session was started with, as the builder collected them.</summary>
public sealed record AnalyticsSettings
{
    /// <summary>Record an unhandled exception as an event before the process ends.</summary>
    public bool CrashReporting { get; init; }

    /// <summary>Let the client write its own lines to the engine log.</summary>
    public bool LogEnabled { get; init; }

    /// <summary>The least serious of the client's own lines that reaches the log.</summary>
    public AnalyticsLogLevel LogLevel { get; init; } = AnalyticsLogLevel.Warn;

    /// <summary>In-app messaging asked for; recorded only, the desktop build shows no messages.</summary>
    public bool Messaging { get; init; }

    /// <summary>Performance measurements asked for; recorded only.</summary>
    public PerformanceMetrics PerformanceMetrics { get; init; }

    /// <summary>Where events are appended as JSON lines; null uses the client's default file.</summary>
    public string? EventsFile { get; init; }

    /// <summary>False keeps events away from the disk (observers still get them).</summary>
    public bool WriteEventsFile { get; init; } = true;

    /// <summary>The log that receives the client's lines; none when null.</summary>
    public Log? Log { get; init; }
}
