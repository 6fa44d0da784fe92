namespace Doorbound.Engine.Content;

/// <summary>Lists the files under content/ for check-content, without walking into folders that are links.</summary>
internal static class ContentWalk
{
    /// <summary>
    /// Every file under root in ordinal order of their paths. A linked folder is not walked (it may lead anywhere,
    /// or back into content/ for ever); its path relative to root, ending in '/', goes to skipped instead.
    /// </summary>
    public static IEnumerable<string> Files(string root, List<string> skipped)
    {
        var files = new List<string>();
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            IEnumerable<string> entries;
            try { entries = Directory.EnumerateFileSystemEntries(dir).ToList(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var entry in entries)
            {
                if (Directory.Exists(entry))
                {
                    if (new DirectoryInfo(entry).LinkTarget is not null) skipped.Add(ContentPaths.Relative(root, entry) + "/");
                    else pending.Push(entry);
                }
                else files.Add(entry);
            }
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
