using Doorbound.Engine.Animation;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Storage;

namespace Doorbound.Engine.Content;

/// <summary>The engine's own file kinds beside scenes and materials: animator controllers and the physics settings.</summary>
public static class EngineContentKinds
{
    private static int _registered;

    /// <summary>Makes animator files referencable by path and lets check-content validate animators and physics.json. Idempotent.</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        ContentAssets.Register<AnimatorController>(path => AsContentProblem(() => AnimatorController.Load(path)));
        ContentValidators.RegisterParser("animators/", (json, name) => AsContentProblem(() => AnimatorController.Parse(json, name)));
        ContentValidators.RegisterParser("physics.json", (json, name) => AsContentProblem(() => PhysicsSettings.Read(json, name)));
    }

    /// <summary>Reports an animator file's problem the way every other content problem is reported.</summary>
    private static T AsContentProblem<T>(Func<T> read)
    {
        try { return read(); }
        catch (AnimatorFormatException e) { throw new ContentException(new[] { new ContentError(e.FileName, e.JsonPath, e.Problem) }); }
        catch (PhysicsSettingsException e) { throw new ContentException(new[] { new ContentError(e.FileName, e.JsonPath, e.Problem) }); }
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
            var error = e is PhysicsSettingsException p
                ? new ContentError(p.FileName, p.JsonPath, p.Problem)
                : new ContentError(PhysicsFile, JsonPaths.Root, $"cannot be read: {e.Message}");
            world.Log.Error($"{error}; playing with the built-in layer matrix");
        }
    }
}
