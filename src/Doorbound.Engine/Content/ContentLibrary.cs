using System.Text.Json;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Engine.Content;

/// <summary>
/// Loads scenes, prefabs, materials and other assets from one content/ folder. Each file is read and parsed
/// once and kept, so loading a scene again builds fresh objects without touching the disk. One build at a time:
/// a scene built ahead on a worker thread (SceneManager.Prebuild) and a prefab built on the world's thread take
/// turns over the caches.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, ContentFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<AssetKey, AssetEntry> _assets = new();
    // Scene files that have built without a problem since the cache was last cleared: a build depends only on the
    // parsed files, the code and the build order's length (a level index's range), none of which a running game
    // changes, so the next one would pass the same checks, and they are not run again.
    private readonly HashSet<string> _builtClean = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    // Classes, not tuples: a dictionary over reference types runs the framework's precompiled code.
    private sealed record AssetKey(Type Kind, string File);

    private sealed record AssetEntry(object? Asset, ContentError[] Errors);

    /// <summary>A library over the content folder that knows the given kinds (the engine's own when not given).</summary>
    public ContentLibrary(string contentRoot, ContentKinds? kinds = null)
    {
        Root = Path.GetFullPath(contentRoot);
        Kinds = kinds ?? new ContentKinds();
    }

    /// <summary>A library over the content folder whose files may name the registry's component types.</summary>
    public ContentLibrary(string contentRoot, ComponentRegistry registry) : this(contentRoot, new ContentKinds(registry)) { }

    /// <summary>What the files may name: component types, asset kinds, checks.</summary>
    public ContentKinds Kinds { get; }

    /// <summary>The full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The component types files may name.</summary>
    public ComponentRegistry Registry => Kinds.Components;

    /// <summary>How many files have been read from disk so far (each at most once until ClearCache).</summary>
    public int FilesRead { get; private set; }

    /// <summary>Forgets every parsed file and loaded asset, so the next load reads the disk again.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _files.Clear();
            _builtClean.Clear();
            _assets.Clear();
        }
    }

    /// <summary>Builds a scene file's objects as detached trees, settings and references set; throws ContentException.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string file)
    {
        CheckPath(file);
        lock (_gate)
        {
            var roots = new SceneBuilder(this) { Checked = _builtClean.Contains(file) }.BuildScene(file);
            _builtClean.Add(file);
            return roots;
        }
    }

    /// <summary>Builds a scene file and puts it into the world; creation callbacks run after everything is wired.</summary>
    public IReadOnlyList<SceneObject> LoadScene(World world, string file)
    {
        var roots = BuildScene(file);
        world.SpawnAll(roots);
        return roots;
    }

    /// <summary>
    /// Builds a scene whose text comes from outside content/ (a player's own level) as detached trees; throws
    /// ContentException. The text is parsed on every call and never cached, its problems are reported under label,
    /// and every file it names (prefabs, materials, animators) still resolves inside content/ only.
    /// </summary>
    public IReadOnlyList<SceneObject> BuildScene(string label, byte[] json)
    {
        var parsed = new ContentFile { File = label, Kind = ContentKind.Scene };
        lock (_gate)
        {
            using (var doc = JsonReading.Parse(json, label, parsed.Errors))
                if (doc is not null) SceneParser.Parse(this, parsed, doc.RootElement);
            return new SceneBuilder(this).BuildScene(parsed);
        }
    }

    /// <summary>Builds a scene from outside content/ (see BuildScene(label, json)) and puts it into the world.</summary>
    public IReadOnlyList<SceneObject> LoadScene(World world, string label, byte[] json)
    {
        var roots = BuildScene(label, json);
        world.SpawnAll(roots);
        return roots;
    }

    /// <summary>Every problem of a scene from outside content/, found as a build finds them; empty when it builds.</summary>
    public IReadOnlyList<ContentError> CheckScene(string label, byte[] json)
    {
        try { BuildScene(label, json); }
        catch (ContentException e) { return e.Errors; }
        return Array.Empty<ContentError>();
    }

    /// <summary>Builds one detached copy of a prefab file; throws ContentException.</summary>
    public SceneObject BuildPrefab(string file)
    {
        CheckPath(file);
        lock (_gate) return new SceneBuilder(this).BuildPrefab(file);
    }

    /// <summary>The material of a file under content/ (shared by everything that names it); throws ContentException.</summary>
    public Material LoadMaterial(string file) => LoadAsset<Material>(file);

    /// <summary>An asset of a registered kind (or a material) by its path under content/; throws ContentException.</summary>
    public T LoadAsset<T>(string file) where T : class
    {
        var errors = new List<ContentError>();
        var reading = new JsonReading(file, errors);
        object? asset;
        lock (_gate) asset = LoadAssetFor(typeof(T), file, reading, JsonPaths.Root);
        if (errors.Count > 0 || asset is null) throw new ContentException(errors.Distinct().ToArray());
        return (T)asset;
    }

    /// <summary>Every problem in one file, whatever its kind (scene, prefab, material, build order).</summary>
    public IReadOnlyList<ContentError> Check(string file)
    {
        if (ContentPaths.Resolve(Root, file, out var error) is null) return new[] { new ContentError(file, JsonPaths.Root, error) };
        try
        {
            switch (KindOf(file))
            {
                case ContentKind.Scene: BuildScene(file); break;
                case ContentKind.Prefab: BuildPrefab(file); break;
                case ContentKind.Material: LoadMaterial(file); break;
                case ContentKind.BuildOrder: BuildOrder.Read(this); break;
                default: return new[] { new ContentError(file, JsonPaths.Root, "not a scene, prefab, material or build file") };
            }
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
        return Array.Empty<ContentError>();
    }

    // ---- for the parser and builder ----

    internal bool Exists(string file) => ContentPaths.Resolve(Root, file, out _) is { } full && File.Exists(full);

    /// <summary>The parsed form of a scene or prefab file, read and parsed on first use.</summary>
    internal ContentFile GetFile(string file, ContentKind kind)
    {
        lock (_gate) return GetFileLocked(file, kind);
    }

    private ContentFile GetFileLocked(string file, ContentKind kind)
    {
        if (_files.TryGetValue(file, out var known) && known.Kind == kind) return known;
        var parsed = new ContentFile { File = file, Kind = kind };
        using (var doc = Read(file, parsed.Errors))
            if (doc is not null) SceneParser.Parse(this, parsed, doc.RootElement);
        _files[file] = parsed;
        return parsed;
    }

    /// <summary>Reads and parses a JSON file; a missing, unreadable or malformed file gives a problem and null.</summary>
    internal JsonDocument? Read(string file, List<ContentError> errors)
    {
        var full = ContentPaths.Resolve(Root, file, out var error);
        if (full is null) { errors.Add(new ContentError(file, JsonPaths.Root, error)); return null; }
        byte[] bytes;
        try
        {
            bytes = Storage.RegularFile.ReadAllBytes(full, Storage.RegularFile.ContentLimit);
            FilesRead++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(file, JsonPaths.Root, e is FileNotFoundException or DirectoryNotFoundException
                ? "the file does not exist" : $"the file cannot be read: {e.Message}"));
            return null;
        }
        return JsonReading.Parse(bytes, file, errors);
    }

    /// <summary>Loads an asset named at a setting; problems go to the referencing file (bad path) or the asset's own file.</summary>
    internal object? LoadAssetFor(Type type, string file, JsonReading at, string jsonPath)
    {
        var full = ContentPaths.Resolve(Root, file, out var error);
        if (full is null) { at.Error(jsonPath, error); return null; }
        if (!File.Exists(full)) { at.Error(jsonPath, $"{type.Name} '{file}' does not exist under content/"); return null; }
        var key = new AssetKey(type, file);
        if (!_assets.TryGetValue(key, out var entry))
        {
            var errors = new List<ContentError>();
            object? asset = null;
            if (type == typeof(Material))
            {
                using var doc = Read(file, errors);
                if (doc is not null) asset = MaterialParser.Parse(this, file, doc.RootElement, errors);
            }
            else
            {
                try { asset = Kinds.Assets.LoaderFor(type)!(full, file); FilesRead++; }
                catch (ContentException e) { errors.AddRange(e.Errors); }
                catch (Exception e) { errors.Add(new ContentError(file, JsonPaths.Root, $"{type.Name} could not be loaded: {e.Message}")); }
            }
            entry = new AssetEntry(errors.Count == 0 ? asset : null, errors.ToArray());
            _assets[key] = entry;
        }
        foreach (var e in entry.Errors) at.Error(e);
        return entry.Asset;
    }

    private void CheckPath(string file)
    {
        if (ContentPaths.Resolve(Root, file, out var error) is null)
            throw new ContentException(new[] { new ContentError(file, JsonPaths.Root, error) });
    }

    /// <summary>What a file holds: by its folder, else by the key that marks each kind.</summary>
    internal ContentKind KindOf(string file)
    {
        if (file == ContentPaths.BuildFile) return ContentKind.BuildOrder;
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) return ContentKind.Scene;
        if (file.StartsWith("prefabs/", StringComparison.Ordinal)) return ContentKind.Prefab;
        if (file.StartsWith("materials/", StringComparison.Ordinal)) return ContentKind.Material;
        var errors = new List<ContentError>();
        using var doc = Read(file, errors);
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object) return ContentKind.Unknown;
        var root = doc.RootElement;
        if (root.TryGetProperty("objects", out _)) return ContentKind.Scene;
        if (root.TryGetProperty("root", out _)) return ContentKind.Prefab;
        if (root.TryGetProperty("shader", out _)) return ContentKind.Material;
        return ContentKind.Unknown;
    }
}
