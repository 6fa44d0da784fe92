using System.Text;
using Mono.Unix;

namespace Doorbound.Engine.Storage;

/// <summary>
/// Reads the files the game is given (content, preferences, input scripts) only when they are regular files of
/// a size that fits their kind: a device, a pipe or a huge file is refused before it can eat time or memory.
/// </summary>
public static class RegularFile
{
    /// <summary>The most a content file (scene, prefab, material, animator, settings, shader) may hold.</summary>
    public const long ContentLimit = 4L << 20;

    /// <summary>The most the preferences file may hold; the game's own file is well under a kilobyte.</summary>
    public const long PreferencesLimit = 64L << 10;

    /// <summary>The most an image (a texture) may hold.</summary>
    public const long ImageLimit = 16L << 20;

    /// <summary>The most a scripted input or solution file may hold.</summary>
    public const long ScriptLimit = 16L << 20;

    /// <summary>
    /// The bytes of the file at path, following links. Throws FileNotFoundException when nothing is there, and
    /// IOException when it is not a regular file or holds more than limit bytes.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        CheckRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The length a file claims is not trusted: read at most one byte past the limit and count.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, limit + 1 - buffer.Length));
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) throw new IOException($"{path} is larger than {Describe(limit)}, more than a file of its kind holds");
        }
        return buffer.ToArray();
    }

    /// <summary>The text of the file at path (UTF-8, a byte-order mark dropped), with ReadAllBytes' checks.</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>True when path (after its links) is a regular file; false for folders, devices, pipes, sockets and nothing.</summary>
    public static bool IsRegular(string path)
    {
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            var info = new UnixFileInfo(path);
            return info.Exists && info.FileType == FileTypes.RegularFile;
        }
        catch (Exception e) when (e is InvalidOperationException or UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static void CheckRegular(string path)
    {
        if (!File.Exists(path))
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
            throw new FileNotFoundException($"{path} does not exist", path);
        }
        if (!IsRegular(path)) throw new IOException($"{path} is not a regular file (a device, pipe or socket is never read)");
    }

    private static string Describe(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";
}
