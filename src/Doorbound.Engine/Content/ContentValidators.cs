namespace Doorbound.Engine.Content;

/// <summary>
/// Checks for content files that other parts of the game own (physics.json and the like), so check-content can
/// validate them without knowing their formats. Keys are paths relative to content/; a key ending in '/'
/// covers every file in that folder and below.
/// </summary>
public sealed class ContentValidators
{
    private readonly Dictionary<string, Func<string, string, IEnumerable<ContentError>>> _checks = new(StringComparer.Ordinal);

    /// <summary>Registers a check: it gets the file's full path and its path relative to content/, and returns its problems.</summary>
    public void Register(string relativePath, Func<string, string, IEnumerable<ContentError>> check) =>
        _checks[relativePath] = check;

    /// <summary>
    /// Registers a parser as the check: parse gets the file's text and its relative name; any exception it throws
    /// becomes one problem (a ContentException keeps its own list).
    /// </summary>
    public void RegisterParser(string relativePath, Action<string, string> parse) =>
        Register(relativePath, (full, rel) =>
        {
            try
            {
                parse(Storage.RegularFile.ReadAllText(full, Storage.RegularFile.ContentLimit), rel);
                return Array.Empty<ContentError>();
            }
            catch (ContentException e) { return e.Errors; }
            catch (Exception e) { return new[] { new ContentError(rel, JsonPaths.Root, e.Message) }; }
        });

    /// <summary>The single files that have a check of their own (physics.json and the like), relative to content/.</summary>
    internal IEnumerable<string> Files => _checks.Keys.Where(k => !k.EndsWith('/'));

    /// <summary>The check for a file, by exact path first, then by the longest folder key that holds it.</summary>
    internal Func<string, string, IEnumerable<ContentError>>? For(string relativePath)
    {
        if (_checks.TryGetValue(relativePath, out var exact)) return exact;
        return _checks.Where(kv => kv.Key.EndsWith('/') && relativePath.StartsWith(kv.Key, StringComparison.Ordinal))
            .OrderByDescending(kv => kv.Key.Length).Select(kv => kv.Value).FirstOrDefault();
    }
}
