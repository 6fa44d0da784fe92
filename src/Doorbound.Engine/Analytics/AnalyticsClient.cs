using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Engine.Analytics;

/// <summary>
/// The analytics client: started once with its settings and key, it stamps each event with the time and
/// the session, hands it to the observers and queues it for the events file. Events logged before the
/// start are kept (up to a bound) and delivered when it starts. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsClient
{
    /// <summary>How many events logged before the start are kept.</summary>
    public const int PendingCapacity = 256;

    /// <summary>How many events may wait for the disk before new ones are refused.</summary>
    public const int QueueCapacity = 1024;

    /// <summary>The event name an unhandled exception is recorded under, followed by the exception's type.</summary>
    public const string CrashEventPrefix = "Crash: ";

    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private readonly TimeProvider _time;
    private readonly List<AnalyticsEvent> _pending = new();
    private IAnalyticsObserver[] _observers = [];
    private EventsFileWriter? _writer;
    private bool _queueFullReported;
    private bool _shutDown;

    /// <summary>A client not yet started; its events file defaults to defaultEventsFile, else the state folder.</summary>
    public AnalyticsClient(string? defaultEventsFile = null, TimeProvider? time = null)
    {
        DefaultEventsFile = defaultEventsFile ?? System.IO.Path.Combine(UserFolders.State, "analytics-events.jsonl");
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The events file used when the settings name none.</summary>
    public string DefaultEventsFile { get; }

    /// <summary>True from the start until the shutdown.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The settings of the running session, or null before the start.</summary>
    public AnalyticsSettings? Settings { get; private set; }

    /// <summary>The random id that every event of this session carries, or null before the start.</summary>
    public string? SessionId { get; private set; }

    /// <summary>The fingerprint of the key in use (never the key itself), or null before the start.</summary>
    public string? KeyFingerprint { get; private set; }

    /// <summary>The events file of the session, or null when events do not go to disk.</summary>
    public string? EventsFile => _writer?.Path;

    /// <summary>Events refused because the disk queue was full.</summary>
    public long DroppedEvents { get; private set; }

    /// <summary>Adds a listener that hears every recorded event from now on.</summary>
    public void AddObserver(IAnalyticsObserver observer)
    {
        lock (_gate) _observers = [.. _observers, observer];
    }

    /// <summary>Removes a listener added before; false when it was not there.</summary>
    public bool RemoveObserver(IAnalyticsObserver observer)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_observers, observer);
            if (i < 0) return false;
            _observers = [.. _observers.Where((_, j) => j != i)];
            return true;
        }
    }

    /// <summary>
    /// Starts the session with the settings and the key (the environment may replace the key). A client
    /// starts once: a later call changes nothing, says so at debug level and returns false.
    /// </summary>
    public bool Start(AnalyticsSettings settings, string apiKey)
    {
        List<string> problems;
        lock (_gate)
        {
            if (IsStarted || _shutDown)
            {
                var log = Settings?.Log ?? settings.Log;
                log?.Debug(_shutDown
                    ? "Analytics was shut down; this start is ignored"
                    : $"Analytics already started (session {SessionId}); this start is ignored");
                return false;
            }
            string key = AnalyticsKey.Resolve(apiKey);
            Settings = settings;
            SessionId = Guid.NewGuid().ToString("N");
            KeyFingerprint = AnalyticsKey.Fingerprint(key);
            if (settings.WriteEventsFile) _writer = new EventsFileWriter(settings.EventsFile ?? DefaultEventsFile, QueueCapacity);
            if (settings.CrashReporting) AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
            IsStarted = true;
            Say(AnalyticsLogLevel.Info,
                $"Analytics started: session {SessionId}, key {KeyFingerprint}, crash reporting {OnOff(settings.CrashReporting)}, " +
                $"messaging {OnOff(settings.Messaging)}, performance metrics {settings.PerformanceMetrics}, " +
                $"events file {EventsFile ?? "none"}");
            var early = _pending.ToArray();
            _pending.Clear();
            foreach (var e in early) Record(e with { SessionId = SessionId });
            problems = TakeProblems();
        }
        Report(problems);
        return true;
    }

    /// <summary>Logs an event by name. Never waits for the disk.</summary>
    public EventStatus LogEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) return EventStatus.Dropped;
        EventStatus status;
        List<string> problems;
        lock (_gate)
        {
            var e = new AnalyticsEvent(_time.GetUtcNow(), SessionId ?? "", name);
            if (_shutDown) status = EventStatus.Dropped;
            else if (!IsStarted)
            {
                // The loader may report before the starter has run; keep a bounded number for the start.
                if (_pending.Count >= PendingCapacity) _pending.RemoveAt(0);
                _pending.Add(e);
                status = EventStatus.Pending;
            }
            else status = Record(e);
            problems = TakeProblems();
        }
        Report(problems);
        return status;
    }

    /// <summary>Waits until every recorded event is in the events file; false on timeout. Reports disk problems.</summary>
    public bool Flush(TimeSpan timeout)
    {
        EventsFileWriter? writer;
        lock (_gate) writer = _writer;
        bool done = writer is null || writer.Flush(timeout);
        List<string> problems;
        lock (_gate) problems = TakeProblems();
        Report(problems);
        return done;
    }

    /// <summary>Writes what is queued, closes the events file and ends the session; later events are dropped.</summary>
    public void Shutdown()
    {
        EventsFileWriter? writer;
        lock (_gate)
        {
            if (_shutDown) return;
            _shutDown = true;
            writer = _writer;
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        }
        if (writer is not null && !writer.Close(CloseTimeout))
            Settings?.Log?.Warning($"Analytics events file {writer.Path} was not closed within {CloseTimeout.TotalSeconds:0} s; the last events may be missing");
        List<string> problems;
        lock (_gate)
        {
            problems = TakeProblems();
            if (IsStarted) Say(AnalyticsLogLevel.Info, $"Analytics session {SessionId} ended");
            IsStarted = false;
        }
        Report(problems);
    }

    /// <summary>Records an unhandled exception as an event and writes it out before the process ends.</summary>
    internal void RecordCrash(Exception? exception)
    {
        string type = exception?.GetType().FullName ?? "unknown";
        LogEvent(CrashEventPrefix + type);
        Flush(CloseTimeout);
    }

    private EventStatus Record(in AnalyticsEvent e)
    {
        Say(AnalyticsLogLevel.Verbose, $"Analytics event \"{e.Name}\"");
        foreach (var o in _observers)
        {
            try { o.OnEvent(e); }
            catch (Exception ex) { Settings?.Log?.Warning($"Analytics observer {o.GetType().Name} failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        if (_writer is null || _writer.TryEnqueue(e)) return EventStatus.Recorded;
        DroppedEvents++;
        if (!_queueFullReported)
        {
            _queueFullReported = true;
            Settings?.Log?.Warning($"Analytics events queue is full ({QueueCapacity} waiting); events are not saved until the disk catches up");
        }
        return EventStatus.Dropped;
    }

    private List<string> TakeProblems()
    {
        var list = new List<string>();
        if (_writer is null) return list;
        while (_writer.Problems.TryDequeue(out var p)) list.Add(p);
        return list;
    }

    private void Report(List<string> problems)
    {
        foreach (var p in problems) Settings?.Log?.Warning(p);
    }

    private void Say(AnalyticsLogLevel level, string message)
    {
        var s = Settings;
        if (s is null || !s.LogEnabled || level < s.LogLevel || s.Log is null) return;
        s.Log.Write(level switch
        {
            AnalyticsLogLevel.Verbose or AnalyticsLogLevel.Debug => LogLevel.Debug,
            AnalyticsLogLevel.Info => LogLevel.Info,
            AnalyticsLogLevel.Warn => LogLevel.Warning,
            _ => LogLevel.Error,
        }, message);
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) => RecordCrash(e.ExceptionObject as Exception);

    private void OnProcessExit(object? sender, EventArgs e) => Shutdown();
}
