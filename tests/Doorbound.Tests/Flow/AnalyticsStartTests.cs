/*
 * Takes FlurryStart and its AnalyticsClient through boots and reloads of a loader scene, and
 * checks that one starter survives, the client starts once, and early events and the key are
 * handled as expected. Each test builds a FlowWorld, which clears the static FlurryStart.instance
 * and makes its own client, then calls Boot to load the loader and run one frame. The results are
 * read from the client, the event names its observer recorded and the world's captured log.
 */
using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Flow;

/// <summary>The analytics starter: one per process however often the loader comes back, started once.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class AnalyticsStartTests
{
    private static int Count(IEnumerable<string> lines, string start) => lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // two starters placed in the loader by mistake
    public void Starters_do_not_pile_up_over_reloads_and_the_client_starts_once(int startersInLoader)
    {
        // A saved counter of 2 sends each pass through the loader to level 2, so the event names
        // below can be compared exactly.
        using var flow = new FlowWorld(3, counter: 2, starters: startersInLoader);
        flow.Boot();
        var first = FlurryStart.instance;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            flow.Exit.Restart();
            Assert.True(flow.StepThroughReload());
        }
        flow.World.Step();

        // Inactive objects are searched too, so a surplus starter that was merely switched off
        // would still be counted.
        Assert.Single(flow.World.FindAll<FlurryStart>(includeInactive: true));
        Assert.Single(flow.World.PersistentObjects);
        Assert.Same(first, FlurryStart.instance);
        Assert.Equal(1, Count(flow.LogMessages, "Analytics started:"));
        Assert.True(flow.Client.IsStarted);
        // One start from Boot and one from each of the four restarts make five.
        Assert.Equal(Enumerable.Repeat("Level 2 started", 5), flow.Events.Names);
    }

    [Fact]
    public void The_starter_asks_for_crash_reports_verbose_logging_messaging_and_all_metrics()
    {
        using var flow = new FlowWorld(3);
        flow.Boot();

        var s = flow.Client.Settings!;
        Assert.True(s.CrashReporting);
        Assert.True(s.LogEnabled);
        Assert.Equal(AnalyticsLogLevel.Verbose, s.LogLevel);
        // The number is pinned as well as the name, so renumbering the enum fails here.
        Assert.Equal(2, (int)s.LogLevel);
        Assert.True(s.Messaging);
        Assert.Equal(PerformanceMetrics.All, s.PerformanceMetrics);
        Assert.Contains("Analytics event \"Level 0 started\"", flow.LogMessages);
    }

    [Fact]
    public void A_second_start_changes_nothing_and_says_so_at_debug_level()
    {
        using var flow = new FlowWorld(3);
        flow.Boot();
        var client = flow.Client;
        string session = client.SessionId!;
        var settings = client.Settings;
        var other = new World();

        // The second start brings another log and turns logging off. Had it taken either, the
        // settings object would differ or the debug line would be missing from the first world's
        // log.
        bool again = client.Start(new AnalyticsSettings { Log = other.Log, LogEnabled = false }, "ZZZZZZZZZZZZZZZZZZZZ");

        Assert.False(again);
        Assert.Equal(session, client.SessionId);
        Assert.Same(settings, client.Settings);
        var line = Assert.Single(flow.World.LogCapture!.Lines, l => l.Message.StartsWith("Analytics already started", StringComparison.Ordinal));
        Assert.Equal(Doorbound.Engine.Logging.LogLevel.Debug, line.Level);
        Assert.Equal($"Analytics already started (session {session}); this start is ignored", line.Message);
    }

    [Fact]
    public void Events_logged_before_the_start_are_delivered_at_the_start_in_the_session()
    {
        using var flow = new FlowWorld(3);
        // Before the start there is no session to record into, so the event is held as Pending and
        // observers hear nothing yet.
        Assert.Equal(EventStatus.Pending, flow.Client.LogEvent("early one"));
        flow.Client.LogEvent("early two");
        Assert.Empty(flow.Events.Names);

        flow.Boot();

        Assert.Equal(["early one", "early two", "Level 0 started"], flow.Events.Names);
        // The early events carry the session id too, although it did not exist when they were
        // logged.
        Assert.All(flow.Events.Events, e => Assert.Equal(flow.Client.SessionId, e.SessionId));
    }

    [Fact]
    public void The_environment_replaces_the_configured_key()
    {
        // The variable belongs to the whole process, so its earlier value is put back in the
        // finally block; null there removes it again.
        string? before = Environment.GetEnvironmentVariable(AnalyticsKey.EnvironmentVariable);
        try
        {
            // This must come before Boot, because the client is started with its key during Boot.
            Environment.SetEnvironmentVariable(AnalyticsKey.EnvironmentVariable, "ENVKEY00000000000000A");
            using var flow = new FlowWorld(3);
            flow.Boot();

            Assert.Equal(AnalyticsKey.Fingerprint("ENVKEY00000000000000A"), flow.Client.KeyFingerprint);
            Assert.NotEqual(AnalyticsKey.Fingerprint(FlurryStart.instance!.ConfiguredKey), flow.Client.KeyFingerprint);
            Assert.DoesNotContain(flow.LogMessages, l => l.Contains("ENVKEY00000000000000A", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable(AnalyticsKey.EnvironmentVariable, before);
        }
    }

    [Fact]
    public void The_built_in_key_is_20_upper_case_letters_and_digits()
    {
        using var flow = new FlowWorld(3);
        flow.Boot();
        Assert.Matches("^[A-Z0-9]{20}$", FlurryStart.instance!.ConfiguredKey);
    }
}
