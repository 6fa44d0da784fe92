using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Doorbound.Engine.Analytics;

/// <summary>
/// Appends events to a JSON-lines file on a background task, so that logging an event never waits for
/// the disk. The queue is bounded: when it is full an event is refused rather than the frame held up.
/// The first disk failure ends writing for the session and leaves one problem for the client to report.
/// </summary>
internal sealed class EventsFileWriter
{
    private readonly Channel<AnalyticsEvent> _queue;
    private readonly Task _loop;
    private readonly object _signal = new();
    private long _queued;
    private long _handled;
    private StreamWriter? _file;
    private bool _failed;

    /// <summary>Starts the background writer for path with room for capacity waiting events.</summary>
    public EventsFileWriter(string path, int capacity)
    {
        Path = path;
        _queue = Channel.CreateBounded<AnalyticsEvent>(new BoundedChannelOptions(capacity)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _loop = Task.Run(RunAsync);
    }

    /// <summary>The file the events go to.</summary>
    public string Path { get; }

    /// <summary>Problems met on the background task, waiting to be written to the log on the main thread.</summary>
    public ConcurrentQueue<string> Problems { get; } = new();

    /// <summary>Queues e without waiting; false when the queue is full or closed.</summary>
    public bool TryEnqueue(in AnalyticsEvent e)
    {
        Interlocked.Increment(ref _queued);
        if (_queue.Writer.TryWrite(e)) return true;
        Interlocked.Decrement(ref _queued);
        return false;
    }

    /// <summary>Waits until every queued event is on disk (or given up on); false on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_signal)
        {
            while (Interlocked.Read(ref _handled) < Interlocked.Read(ref _queued))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_signal, left);
            }
        }
        return true;
    }

    /// <summary>Refuses further events, writes the queued ones and closes the file; false on timeout.</summary>
    public bool Close(TimeSpan timeout)
    {
        _queue.Writer.TryComplete();
        return _loop.Wait(timeout);
    }

    private async Task RunAsync()
    {
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            long batch = 0;
            while (reader.TryRead(out var e))
            {
                Write(e);
                batch++;
            }
            FlushFile();
            // Counted only once the batch is on disk, so that Flush() means written.
            Interlocked.Add(ref _handled, batch);
            lock (_signal) Monitor.PulseAll(_signal);
        }
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
        _file = null;
    }

    private void Write(in AnalyticsEvent e)
    {
        if (_failed) return;
        try
        {
            if (_file is null)
            {
                string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                _file = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            }
            _file.WriteLine(EventsFileFormat.ToLine(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(ex);
        }
    }

    private void FlushFile()
    {
        if (_failed || _file is null) return;
        try { _file.Flush(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Fail(ex); }
    }

    private void Fail(Exception ex)
    {
        if (_failed) return;
        _failed = true;
        Problems.Enqueue($"Analytics events file {Path} cannot be written ({ex.Message}); events of this session are no longer saved");
        try { _file?.Dispose(); }
        catch (Exception) { /* the file is given up on either way */ }
        _file = null;
    }
}
