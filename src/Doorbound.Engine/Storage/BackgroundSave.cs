namespace Doorbound.Engine.Storage;

/// <summary>
/// Saves one file off the caller's thread: each change asks for a write, and a pool thread writes the newest
/// content atomically (AtomicFile), one write at a time. Changes that come while a write runs are folded into
/// the next one, since it renders everything there is. Flush waits until every change asked for so far is on disk.
/// </summary>
internal sealed class BackgroundSave : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly Func<string> _render;
    private readonly Queue<string> _errors = new();
    private long _asked, _written;
    private bool _running;

    /// <summary>Saves to path whatever render returns at the time of the write (render may be called on any thread).</summary>
    public BackgroundSave(string path, Func<string> render)
    {
        _path = path;
        _render = render;
        // A normal exit (the end of Main, Environment.Exit) waits for the last save.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(5));
    }

    /// <summary>Asks for a write of the current content; returns at once.</summary>
    public void Changed()
    {
        lock (_gate)
        {
            _asked++;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until everything asked for before the call is written (or failed); false if the time ran out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            long target = _asked;
            while (_written < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _written >= target;
            }
            return true;
        }
    }

    /// <summary>The newest write failure not yet reported, or null; it stays to be reported.</summary>
    public string? PeekError()
    {
        lock (_gate) return _errors.Count > 0 ? _errors.Last() : null;
    }

    /// <summary>The oldest write failure not yet reported, or null.</summary>
    public string? TakeError()
    {
        lock (_gate) return _errors.Count > 0 ? _errors.Dequeue() : null;
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            long target;
            lock (_gate)
            {
                if (_written >= _asked)
                {
                    _running = false;
                    return;
                }
                target = _asked;
            }
            string? error = null;
            try
            {
                AtomicFile.Write(_path, _render());
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            lock (_gate)
            {
                _written = target;
                if (error is not null) _errors.Enqueue(error);
                Monitor.PulseAll(_gate);
            }
        }
    }
}
