namespace Doorbound.Engine.Analytics;

/// <summary>Prints each event as one line ("analytics: " and the name) to a text writer, as a trace does.</summary>
public sealed class TextAnalyticsObserver(TextWriter output) : IAnalyticsObserver
{
    /// <inheritdoc />
    public void OnEvent(in AnalyticsEvent e) => output.WriteLine("analytics: " + e.Name);
}
