namespace Doorbound.Engine.Analytics;

/// <summary>Hears every recorded event, on the thread that logged it (the main thread in the game).</summary>
public interface IAnalyticsObserver
{
    /// <summary>Called once for each recorded event, in order.</summary>
    void OnEvent(in AnalyticsEvent e);
}
