namespace Doorbound.Tests.Flow;

/// <summary>Tests that use the process-wide analytics client, or the analytics starter the game keeps for the whole process, run one at a time and apart from the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "Analytics";
}
