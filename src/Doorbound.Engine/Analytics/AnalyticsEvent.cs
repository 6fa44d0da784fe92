namespace Doorbound.Engine.Analytics;

/// <summary>One logged event: when it was logged (UTC), the session it belongs to, and its name.</summary>
public readonly record struct AnalyticsEvent(DateTimeOffset Time, string SessionId, string Name);

/// <summary>What became of an event handed to the client; the game may ignore it.</summary>
public enum EventStatus
{
    /// <summary>Delivered to the observers and queued for the events file.</summary>
    Recorded,

    /// <summary>Logged before the client was started; kept and delivered when it starts.</summary>
    Pending,

    /// <summary>Not kept: the name was empty, the client was shut down, or a queue was full.</summary>
    Dropped,
}
