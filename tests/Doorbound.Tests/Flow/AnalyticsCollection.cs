namespace Doorbound.Tests.Flow;

/// <summary>Tests that use the process-wide analytics client run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "Analytics";
}
