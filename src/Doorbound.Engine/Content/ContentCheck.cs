namespace Doorbound.Engine.Content;

/// <summary>What `doorbound check-content` does: validates every file under content/ and lists every problem.</summary>
public static class ContentCheck
{
    /// <summary>Checks the folder with the given kinds (the game's, from the executable); prints one line per problem; 0 when clean, 1 otherwise.</summary>
    public static int Run(string contentRoot, TextWriter output, ContentKinds kinds)
    {
        if (!Directory.Exists(contentRoot))
        {
            output.WriteLine($"{contentRoot}: {JsonPaths.Root}: the content folder does not exist");
            return 1;
        }
        var library = new ContentLibrary(contentRoot, kinds);
        var problems = new List<ContentError>();
        int checkedFiles = 0;
        var skipped = new List<string>();
        if (Directory.Exists(Path.Combine(library.Root, ContentPaths.BuildFile)))
            problems.Add(new ContentError(ContentPaths.BuildFile, JsonPaths.Root, "is a folder, not the build order file"));
        else if (!File.Exists(Path.Combine(library.Root, ContentPaths.BuildFile)))
            problems.Add(new ContentError(ContentPaths.BuildFile, JsonPaths.Root, "the build order file is missing"));
        // A folder where a settings file belongs would be walked as a folder and its check never run.
        foreach (var file in kinds.Validators.Files.Order(StringComparer.Ordinal))
            if (Directory.Exists(Path.Combine(library.Root, file)))
                problems.Add(new ContentError(file, JsonPaths.Root, "is a folder, not a file"));
        foreach (var full in ContentWalk.Files(library.Root, skipped))
        {
            var file = ContentPaths.Relative(library.Root, full);
            // The same check as every path a content file names: nothing read through a link that leaves content/.
            if (ContentPaths.Resolve(library.Root, file, out var refused) is null)
            {
                problems.Add(new ContentError(file, JsonPaths.Root, refused));
                continue;
            }
            var validator = kinds.Validators.For(file);
            if (validator is not null)
            {
                checkedFiles++;
                try { problems.AddRange(validator(full, file)); }
                catch (Exception e) { problems.Add(new ContentError(file, JsonPaths.Root, $"its check failed: {e.Message}")); }
                continue;
            }
            if (!file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue; // shaders, meshes: named, not parsed
            if (library.KindOf(file) == ContentKind.Unknown) { skipped.Add(file); continue; }
            checkedFiles++;
            problems.AddRange(library.Check(file));
        }
        var distinct = problems.Distinct().ToList();
        foreach (var p in distinct) output.WriteLine(p);
        foreach (var s in skipped) output.WriteLine(Logging.Printable.Line(s.EndsWith('/') ? $"note: {s} not checked: a linked folder is not walked" : $"note: {s} not checked: no check knows this file"));
        if (distinct.Count == 0)
        {
            output.WriteLine($"content OK: {checkedFiles} files checked");
            return 0;
        }
        output.WriteLine($"{distinct.Count} problem{(distinct.Count == 1 ? "" : "s")} in content/");
        return 1;
    }
}
