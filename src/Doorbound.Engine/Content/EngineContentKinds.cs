using Doorbound.Engine.Animation;
using Doorbound.Engine.Physics;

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
        ContentValidators.RegisterParser("physics.json", (json, name) => PhysicsSettings.Parse(json, name));
    }

    /// <summary>Reports an animator file's problem the way every other content problem is reported.</summary>
    private static T AsContentProblem<T>(Func<T> read)
    {
        try { return read(); }
        catch (AnimatorFormatException e) { throw new ContentException(new[] { new ContentError(e.FileName, e.JsonPath, e.Problem) }); }
    }

    /// <summary>Reads content/physics.json (when present) into the world's physics settings.</summary>
    public static void ApplyPhysicsSettings(World world, string contentRoot)
    {
        string path = Path.Combine(contentRoot, "physics.json");
        if (File.Exists(path)) world.Physics().Settings = PhysicsSettings.Load(path);
    }
}
