namespace Doorbound.Engine.Analytics;

/// <summary>Which performance measurements the client is asked to collect; recorded with the session's settings.</summary>
[Flags]
public enum PerformanceMetrics
{
    /// <summary>No performance measurements.</summary>
    None = 0,

    /// <summary>Time from process start to the first frame.</summary>
    ColdStart = 1,

    /// <summary>Time spent in each scene.</summary>
    SceneTime = 2,

    /// <summary>Memory and processor use.</summary>
    Resources = 4,

    /// <summary>Every measurement the client knows.</summary>
    All = ColdStart | SceneTime | Resources,
}
