namespace Doorbound.Engine.Analytics;

/// <summary>How much the analytics client says about itself; a lower value says more (2 is the most verbose).</summary>
public enum AnalyticsLogLevel
{
    /// <summary>Every event and every step of the client.</summary>
    Verbose = 2,

    /// <summary>Details useful while debugging the client.</summary>
    Debug = 3,

    /// <summary>Starts and shutdowns.</summary>
    Info = 4,

    /// <summary>Problems that lose data.</summary>
    Warn = 5,

    /// <summary>Failures of the client itself.</summary>
    Error = 6,
}
