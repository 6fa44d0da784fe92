using System.Runtime.InteropServices;

namespace Doorbound.Audio;

/// <summary>
/// Points the process's standard error at /dev/null for a moment and back: the sound libraries under raylib
/// print dozens of lines there while they look for a device that is not there, and the game says it in one.
/// </summary>
public sealed partial class QuietStderr : IDisposable
{
    private const int StderrFd = 2, WriteOnly = 1;
    private readonly int _saved = -1;

    private QuietStderr()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int devNull = Open("/dev/null", WriteOnly);
            if (devNull < 0) return;
            _saved = Dup(StderrFd);
            if (_saved >= 0) Dup2(devNull, StderrFd);
            Close(devNull);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    /// <summary>Silences standard error until the result is disposed (on Linux; elsewhere it does nothing).</summary>
    public static QuietStderr Begin() => new();

    /// <summary>Gives standard error back.</summary>
    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, StderrFd);
        Close(_saved);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
