using System.Runtime.InteropServices;

namespace Doorbound;

/// <summary>
/// A polite stop from outside (SIGTERM at a logout or shutdown, SIGINT from Ctrl+C, SIGHUP when the terminal goes)
/// ends the game the way closing its window does: the run stops after the frame in progress, what is still being
/// saved reaches the disk, and the process exits with the usual code for the signal, 128 + its number.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private static readonly (PosixSignal Signal, string Name, int Number)[] Handled =
    [
        (PosixSignal.SIGTERM, "SIGTERM", 15),
        (PosixSignal.SIGINT, "SIGINT", 2),
        (PosixSignal.SIGHUP, "SIGHUP", 1),
    ];

    // How long the game's own thread has to end the run and save before the signal's thread does it instead.
    private static readonly TimeSpan GraceTime = TimeSpan.FromSeconds(10);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _finished = new();
    private readonly TextWriter _stderr;
    private volatile Func<string?>? _save;
    private volatile string? _received;
    private int _code;

    /// <summary>Handles the signals from now on; the run is asked to stop through Stop, and ends with Finish.</summary>
    public ShutdownSignals(TextWriter stderr)
    {
        _stderr = stderr;
        if (OperatingSystem.IsWindows()) return;
        foreach (var (signal, name, number) in Handled)
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The runtime's own reaction (an exit with no save, for SIGINT and SIGHUP) is replaced by ours.
                context.Cancel = true;
                OnSignal(name, number);
            }));
    }

    /// <summary>Cancelled when a stop signal came: the runners end after the frame in progress.</summary>
    public CancellationToken Stop => _stop.Token;

    /// <summary>
    /// What waits for the saves if the game's thread does not end the run in time: it returns null, or why the saves did
    /// not all reach the disk. It runs on the signal's thread and must not write to the game's log. Until it is set (no
    /// world yet) there is nothing to save and a signal ends the process at once.
    /// </summary>
    public Func<string?>? Save
    {
        set => _save = value;
    }

    /// <summary>The name of the stop signal that came ("SIGTERM"), or null.</summary>
    public string? Received => _received;

    /// <summary>
    /// Ends a run that may have been stopped: after a signal, one line on stderr saying what was saved (unsaved: null, or
    /// why not) and the signal's exit code; without one, the run's own code.
    /// </summary>
    public int Finish(int runCode, string? unsaved)
    {
        try
        {
            if (_received is not { } name) return runCode;
            _stderr.WriteLine(Closing(name, unsaved));
            _stderr.Flush();
            return _code;
        }
        finally
        {
            _finished.Set();
        }
    }

    private void OnSignal(string name, int number)
    {
        if (Interlocked.CompareExchange(ref _code, 128 + number, 0) != 0) return;
        _received = name;
        var save = _save;
        if (save is null)
        {
            _stderr.WriteLine($"doorbound: stopped by {name} before the game started");
            Environment.Exit(_code);
        }
        _stop.Cancel();
        // The game's own thread ends the run, closes its window and saves; this one steps in only when it does not
        // (a frame that never ends): a window torn down under a drawing thread takes the process down with it.
        if (_finished.Wait(GraceTime)) return;
        string? unsaved;
        try { unsaved = save!(); }
        catch (Exception e) { unsaved = $"saving failed: {e.Message}"; }
        _stderr.WriteLine(Closing(name, unsaved) + " (the game did not stop by itself)");
        _stderr.Flush();
        Environment.Exit(_code);
    }

    private static string Closing(string name, string? unsaved) =>
        unsaved is null ? $"doorbound: stopped by {name}; everything is saved" : $"doorbound: stopped by {name}; {unsaved}";

    /// <summary>Hands the signals back to the runtime's defaults.</summary>
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
