using Doorbound.Engine.Animation;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Storage;

namespace Doorbound.Engine.Content;

/// <summary>
/// What content files may name and how they are checked: the component types, the asset kinds settings
/// reference by path, and the checks of files other parts own. A new one knows the engine's own (its
/// components, animator files, physics.json); the executable adds the game's assemblies and kinds.
/// </summary>
public sealed class ContentKinds
{
    /// <summary>The engine's kinds, with these component types (the engine's own components when not given).</summary>
    public ContentKinds(ComponentRegistry? components = null)
    {
        Components = components ?? new ComponentRegistry().RegisterAssembly(typeof(Component).Assembly);
        Assets.Register<AnimatorController>((path, file) =>
            AsContentProblem(() => AnimatorController.Parse(RegularFile.ReadAllText(path, RegularFile.ContentLimit), file)));
        Validators.RegisterParser("animators/", (json, name) => AsContentProblem(() => AnimatorController.Parse(json, name)));
        Validators.RegisterParser(PhysicsFile, (json, name) => AsContentProblem(() => PhysicsSettings.Read(json, name)));
    }

    private readonly Dictionary<string, HashSet<string>> _names = new(StringComparer.Ordinal);

    /// <summary>Adds names that a [Named(kind)] setting may hold (the executable's particle presets, say).</summary>
    public ContentKinds AddNames(string kind, params string[] names)
    {
        if (!_names.TryGetValue(kind, out var set)) _names[kind] = set = new HashSet<string>(StringComparer.Ordinal);
        set.UnionWith(names);
        return this;
    }

    /// <summary>The names registered for a kind, or null when none are (the setting is then not checked).</summary>
    public IReadOnlyCollection<string>? NamesOf(string kind) => _names.GetValueOrDefault(kind);

    /// <summary>The component types a file may name.</summary>
    public ComponentRegistry Components { get; }

    /// <summary>The asset kinds a setting may reference by path.</summary>
    public ContentAssets Assets { get; } = new();

    /// <summary>The checks check-content runs on files that are not scenes, prefabs or materials.</summary>
    public ContentValidators Validators { get; } = new();

    /// <summary>Reports an animator or physics file's problem the way every other content problem is reported.</summary>
    private static T AsContentProblem<T>(Func<T> read)
    {
        try { return read(); }
        catch (ContentFileException e) { throw new ContentException(new[] { e.ToError() }); }
    }

    /// <summary>The physics settings file, relative to content/.</summary>
    public const string PhysicsFile = "physics.json";

    /// <summary>
    /// Reads content/physics.json (when present) into the world's physics settings. A broken file costs one error
    /// line naming the file and the place, and the world plays with the built-in layer matrix: the game starts on
    /// any content, and check-content reports the file in full.
    /// </summary>
    public static void ApplyPhysicsSettings(World world, string contentRoot)
    {
        string? path = ContentPaths.Resolve(contentRoot, PhysicsFile, out var refused);
        try
        {
            if (path is null) throw new PhysicsSettingsException(PhysicsFile, JsonPaths.Root, refused);
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            world.Physics().Settings = PhysicsSettings.Read(RegularFile.ReadAllText(path, RegularFile.ContentLimit), PhysicsFile);
        }
        catch (Exception e)
        {
            var error = e is ContentFileException p
                ? p.ToError()
                : new ContentError(PhysicsFile, JsonPaths.Root, $"cannot be read: {e.Message}");
            world.Log.Error($"{error}; playing with the built-in layer matrix");
        }
    }
}
