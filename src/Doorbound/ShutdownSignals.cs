using System.Runtime.InteropServices;

namespace Doorbound;

/// <summary>
/// A polite stop from outside (SIGTERM at a logout or shutdown, SIGINT from Ctrl+C, SIGHUP when the terminal goes)
/// ends the game the way closing its window does: what is still being saved reaches the disk first, then the process
/// exits with the usual code for the signal, 128 + its number.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private static readonly (PosixSignal Signal, string Name, int Number)[] Handled =
    [
        (PosixSignal.SIGTERM, "SIGTERM", 15),
        (PosixSignal.SIGINT, "SIGINT", 2),
        (PosixSignal.SIGHUP, "SIGHUP", 1),
    ];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _stopping;
    private volatile Func<string?>? _save;

    /// <summary>
    /// What waits for the saves when a signal comes: it returns null, or why they did not all reach the disk. It runs
    /// on the signal's thread and must not write to the game's log. Until it is set (no world yet) there is nothing to save.
    /// </summary>
    public Func<string?>? Save
    {
        set => _save = value;
    }

    /// <summary>
    /// Handles the signals from now on: the first one calls Save, writes one line to stderr and exits the process
    /// with 128 + its number; later ones change nothing.
    /// </summary>
    public ShutdownSignals(TextWriter stderr)
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (var (signal, name, number) in Handled)
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // The runtime's own reaction (an exit with no save, for SIGINT and SIGHUP) is replaced by ours.
                context.Cancel = true;
                if (Interlocked.Exchange(ref _stopping, 1) == 1) return;
                var save = _save;
                string? unsaved;
                try { unsaved = save?.Invoke(); }
                catch (Exception e) { unsaved = $"saving failed: {e.Message}"; }
                stderr.WriteLine(save is null ? $"doorbound: stopped by {name} before the game started"
                    : unsaved is null ? $"doorbound: stopped by {name}; everything is saved" : $"doorbound: stopped by {name}; {unsaved}");
                stderr.Flush();
                Environment.Exit(128 + number);
            }));
        }
    }

    /// <summary>Hands the signals back to the runtime's defaults.</summary>
    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
