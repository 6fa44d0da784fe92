using System.Diagnostics;
using System.Globalization;
using Doorbound.Engine.Logging;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Removes the temporary files that AtomicFile writes of processes that are gone: a save cut short by a crash or a
/// kill leaves one behind, and nothing else would ever remove it.
/// </summary>
public static class StaleTempFiles
{
    /// <summary>
    /// Deletes ".name.pid.tmp" beside path for every pid that is not a running process (or is this one, before it
    /// has saved anything); a running game's write in progress is left alone. Returns how many were removed.
    /// </summary>
    public static int Remove(string path, Log? log = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(dir, "." + name + ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var temp in candidates)
        {
            string file = Path.GetFileName(temp);
            if (file.Length <= name.Length + 6) continue;
            string middle = file[(name.Length + 2)..^4];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (AtomicFile.TempName(name, pid) != file) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try
            {
                File.Delete(temp);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Warning($"Could not remove the stale temporary file {Printable.Line(temp)}: {Printable.Line(e.Message)}");
            }
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
