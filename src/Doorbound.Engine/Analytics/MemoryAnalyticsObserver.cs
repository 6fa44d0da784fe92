namespace Doorbound.Engine.Analytics;

/// <summary>Keeps every event it hears in memory, for tests and tools.</summary>
public sealed class MemoryAnalyticsObserver : IAnalyticsObserver
{
    private readonly List<AnalyticsEvent> _events = new();
    private readonly Lock _gate = new();

    /// <summary>A copy of the events heard so far, in order.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    /// <summary>The names of the events heard so far, in order.</summary>
    public IReadOnlyList<string> Names
    {
        get { lock (_gate) return _events.Select(e => e.Name).ToArray(); }
    }

    /// <inheritdoc />
    public void OnEvent(in AnalyticsEvent e)
    {
        lock (_gate) _events.Add(e);
    }

    /// <summary>Forgets what was heard.</summary>
    public void Clear()
    {
        lock (_gate) _events.Clear();
    }
}
