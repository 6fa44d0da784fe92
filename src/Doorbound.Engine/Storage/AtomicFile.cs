using System.Text;

namespace Doorbound.Engine.Storage;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    /// <summary>Replaces the file at path with content: a temporary file beside it, flushed to disk, renamed over it.</summary>
    public static void Write(string path, string content)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, TempName(Path.GetFileName(path), Environment.ProcessId));
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(content);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A write that did not reach its place leaves nothing behind: the old file stands as it was.
            try { File.Delete(temp); }
            catch (Exception) { /* the start of the next run removes it */ }
            throw;
        }
    }

    /// <summary>The name of the temporary file a process writes beside fileName: ".name.pid.tmp".</summary>
    internal static string TempName(string fileName, int processId) => $".{fileName}.{processId}.tmp";
}
