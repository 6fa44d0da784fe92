using Doorbound.Engine.Analytics;
using Doorbound.Engine.Objects;

namespace Doorbound.Game.Flow;

/// <summary>Starts the world's analytics client once and keeps its object across scene loads.</summary>
public sealed class FlurryStart : Component
{
    /// <summary>The starter that is kept across loads (the one created last, unless it stood down for an earlier one).</summary>
    public static FlurryStart? instance;

    /// <summary>The key the game reports under; the environment may replace it.</summary>
    [Setting] private string FLURRY_API_KEY = "QX7D2KMR9TB4WN6HZ3PA";

    private bool _standsDown;

    /// <summary>The key configured on this starter (before any replacement from the environment).</summary>
    public string ConfiguredKey => FLURRY_API_KEY;

    protected override void OnCreate()
    {
        // The starter sits in a scene that is loaded again for every attempt; one kept from an earlier
        // load already does the job, so a newcomer removes itself instead of piling up.
        if (instance.IsAlive() && instance != this && instance.Owner.World == Owner.World && instance.Owner.IsPersistent)
        {
            _standsDown = true;
            Owner.Destroy();
            return;
        }
        instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (_standsDown) return;
        new AnalyticsBuilder()
            .WithCrashReporting(true)
            .WithLogEnabled(true)
            .WithLogLevel(AnalyticsLogLevel.Verbose)
            .WithMessaging(true)
            .WithPerformanceMetrics(PerformanceMetrics.All)
            .WithLog(World.Log)
            .Build(World.Analytics, FLURRY_API_KEY);
    }
}
