using BenchmarkDotNet.Attributes;
using Doorbound.Engine.Analytics;

namespace Doorbound.Bench;

/// <summary>What logging one analytics event costs the frame that logs it, with the events file on.</summary>
[MemoryDiagnoser]
public class AnalyticsBench
{
    private AnalyticsClient _client = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("doorbound-bench-").FullName;
        _client = new AnalyticsClient(Path.Combine(_folder, "events.jsonl"));
        new AnalyticsBuilder().WithEventsFile(Path.Combine(_folder, "events.jsonl")).Build(_client, "BENCHKEY000000000000");
    }

    /// <summary>100 events and a flush that waits until they are on disk; divide by 100 for one event.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void LogAndFlush100Events()
    {
        for (int i = 0; i < 100; i++) _client.LogEvent("Level 3 started");
        _client.Flush(TimeSpan.FromSeconds(10));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }
}
