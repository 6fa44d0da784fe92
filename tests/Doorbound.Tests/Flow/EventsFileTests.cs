/*
 * Runs AnalyticsClient against real files in a temporary folder and checks the line format,
 * appending across sessions, writing at shutdown or on a crash, and what a failing file or
 * observer costs. StartClient makes a client with a fixed clock that logs into the test's world,
 * so both the file and the captured log can be searched. Events are queued before they are
 * written, so tests call Flush or Shutdown before they read the file; RecordCrash has to manage
 * without either.
 */
using System.Text.Json;
using Doorbound.Engine;
using Doorbound.Engine.Analytics;

namespace Doorbound.Tests.Flow;

/// <summary>What the analytics client leaves on disk, and what a failing disk costs.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class EventsFileTests : IDisposable
{
    private const string Key = "K7M2Q9XR4TB8WN3HF6PA";
    /// <summary>
    /// The milliseconds are not zero and the offset is UTC, so the expected text
    /// 2031-05-06T07:08:09.123Z proves that both the fraction and the Z are written.
    /// </summary>
    private static readonly DateTimeOffset Moment = new(2031, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("doorbound-events-").FullName;
    private readonly World _world = new();

    private sealed class FixedTime : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => Moment;
    }

    /// <summary>
    /// Holds only the latest client, for Dispose to shut down. A test that starts two must shut the
    /// first down itself.
    /// </summary>
    private AnalyticsClient? _client;

    private AnalyticsClient StartClient(string eventsFile)
    {
        // The path given here is only the default; the events file set on the builder below is the
        // one the tests read.
        var client = _client = new AnalyticsClient(Path.Combine(_folder, "default.jsonl"), new FixedTime());
        new AnalyticsBuilder().WithLogEnabled(true).WithLogLevel(AnalyticsLogLevel.Verbose).WithLog(_world.Log)
            .WithEventsFile(eventsFile).Build(client, Key);
        return client;
    }

    private static string[] ReadLines(string path)
    {
        // Sharing for read and write lets this open succeed even while a client has the file open
        // for writing.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // Each line ends in a newline, so the empty piece after the last one is dropped and the
        // count equals the number of events.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_session_and_name_and_the_key_is_nowhere()
    {
        // The folder "sub" does not exist yet, so the client has to create it.
        string path = Path.Combine(_folder, "sub", "events.jsonl");
        var client = StartClient(path);
        // The last name holds quotes and a backslash, which must be escaped in the file and come
        // back unchanged from the parser.
        string[] names = ["Level 3 started", "Level 3 failed!", "Level \"4\" \\ completed!"];
        foreach (var n in names) Assert.Equal(EventStatus.Recorded, client.LogEvent(n));
        // Recorded does not yet mean written, so the file is read only after the queue has been
        // worked off.
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));

        string[] lines = ReadLines(path);
        Assert.Equal(names.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            var root = doc.RootElement;
            // Compares the names in file order, so an added, missing or moved property fails.
            Assert.Equal(["time", "session", "event"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal("2031-05-06T07:08:09.123Z", root.GetProperty("time").GetString());
            Assert.Equal(client.SessionId, root.GetProperty("session").GetString());
            Assert.Equal(names[i], root.GetProperty("event").GetString());
        }
        string everything = File.ReadAllText(path) + string.Join("\n", _world.LogCapture!.Messages);
        Assert.DoesNotContain(Key, everything);
        Assert.Contains(_world.LogCapture!.Messages, m => m.Contains($"key {AnalyticsKey.Fingerprint(Key)}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_keeps_earlier_sessions_and_a_new_session_appends_under_its_own_id()
    {
        string path = Path.Combine(_folder, "events.jsonl");
        var first = StartClient(path);
        first.LogEvent("one");
        // Shutting down first puts the first session's line on disk before the second client opens
        // the same file, which fixes the order compared below.
        first.Shutdown();
        var second = StartClient(path);
        second.LogEvent("two");
        second.Flush(TimeSpan.FromSeconds(10));

        var sessions = ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()!).ToArray();
        Assert.Equal(new[] { first.SessionId!, second.SessionId! }, sessions);
        Assert.NotEqual(first.SessionId, second.SessionId);
    }

    [Fact]
    public void Shutting_down_writes_what_was_queued()
    {
        string path = Path.Combine(_folder, "events.jsonl");
        var client = StartClient(path);
        for (int i = 0; i < 200; i++) client.LogEvent($"e{i}");
        // There is no Flush before this, so Shutdown alone has to write all 200 events.
        client.Shutdown();

        Assert.Equal(200, ReadLines(path).Length);
        Assert.Equal(EventStatus.Dropped, client.LogEvent("after the end"));
    }

    [Fact]
    public void A_failing_disk_costs_one_log_line_and_observers_still_hear_every_event()
    {
        // A path below a plain file can never be created, whoever runs the test.
        string blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        string path = Path.Combine(blocker, "events.jsonl");
        var client = StartClient(path);
        var heard = new MemoryAnalyticsObserver();
        client.AddObserver(heard);

        // The status stays Recorded although the file cannot be created: callers do not learn of a
        // disk failure from it.
        for (int i = 0; i < 5; i++) Assert.Equal(EventStatus.Recorded, client.LogEvent($"e{i}"));
        // True here means the queue was worked off, not that anything reached the disk. Three more
        // events follow, so a client that complained again at a later write would leave a second
        // warning.
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
        for (int i = 5; i < 8; i++) client.LogEvent($"e{i}");
        Assert.True(client.Flush(TimeSpan.FromSeconds(10)));
        client.Shutdown();

        var problems = _world.LogCapture!.Lines.Where(l => l.Level >= Doorbound.Engine.Logging.LogLevel.Warning).ToList();
        var line = Assert.Single(problems);
        Assert.StartsWith($"Analytics events file {path} cannot be written", line.Message);
        Assert.Equal(8, heard.Names.Count);
    }

    [Fact]
    public void An_unhandled_exception_is_recorded_as_an_event_and_written_before_the_process_ends()
    {
        string path = Path.Combine(_folder, "events.jsonl");
        var client = StartClient(path);
        var heard = new MemoryAnalyticsObserver();
        client.AddObserver(heard);

        // Neither Flush nor Shutdown follows, because a dying process may get no chance to call
        // them; the line must be on disk when this returns.
        client.RecordCrash(new InvalidOperationException("boom"));

        Assert.Equal(["Crash: System.InvalidOperationException"], heard.Names);
        var line = Assert.Single(ReadLines(path));
        Assert.Contains("Crash: System.InvalidOperationException", line);
    }

    [Fact]
    public void A_failing_observer_costs_a_log_line_and_the_others_still_hear()
    {
        var client = StartClient(Path.Combine(_folder, "events.jsonl"));
        var heard = new MemoryAnalyticsObserver();
        // Added ahead of the listener, so an exception that escaped the client's loop would keep
        // the event from it.
        client.AddObserver(new Throwing());
        client.AddObserver(heard);

        client.LogEvent("x");

        // Observers are called before LogEvent returns, so no Flush is needed.
        Assert.Equal(["x"], heard.Names);
        Assert.Contains(_world.LogCapture!.Messages, m => m.StartsWith("Analytics observer Throwing failed", StringComparison.Ordinal));
    }

    private sealed class Throwing : IAnalyticsObserver
    {
        public void OnEvent(in AnalyticsEvent e) => throw new InvalidOperationException("observer down");
    }

    public void Dispose()
    {
        // The client is shut down before its folder is deleted, as an open file can block that. A
        // folder that still cannot be removed is left behind rather than failing the test.
        _client?.Shutdown();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
