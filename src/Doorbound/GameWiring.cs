using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Game.Effects;
using Doorbound.Game.Flow;

namespace Doorbound;

/// <summary>
/// What the executable plugs into the engine for this game: the component assemblies content may name and
/// the particle presets. The engine itself names no game assembly; everything the game adds comes from here.
/// </summary>
public static class GameWiring
{
    /// <summary>Adds the game's component types (Kinetta's and the game's) and its presets to the world (GameWorld calls it).</summary>
    internal static World Wire(World world)
    {
        AddGame(world.ContentKinds);
        world.ParticlePresets.Add(Confetti.PresetName, Confetti.Apply);
        world.ParticlePresets.Add(Dust.PresetName, Dust.Apply);
        world.ParticlePresets.Add(Sparks.PresetName, Sparks.Apply);
        return world;
    }

    /// <summary>The content kinds of the game, for checking content without a world.</summary>
    public static ContentKinds ContentKinds() => AddGame(new ContentKinds());

    private static ContentKinds AddGame(ContentKinds kinds)
    {
        kinds.Components.RegisterAssembly(typeof(Kinetta.Kinetta).Assembly).RegisterAssembly(typeof(LevelManager).Assembly);
        kinds.AddNames(Engine.Particles.ParticleEmitter.PresetKind, Confetti.PresetName, Dust.PresetName, Sparks.PresetName);
        kinds.Validators.RegisterParser(Chapters.File, (json, name) => Chapters.Read(json, name));
        // The window reads the shaders: their includes are checked here, so a missing one is not found only in a window.
        kinds.Validators.Register("shaders/", CheckShader);
        return kinds;
    }

    private static IEnumerable<ContentError> CheckShader(string full, string file)
    {
        string shaders = Path.Combine(full[..^file.Length], "shaders");
        string source;
        try { source = Engine.Storage.RegularFile.ReadAllText(full, Engine.Storage.RegularFile.ContentLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return [new ContentError(file, "$", $"cannot be read: {e.Message}")]; }
        return Rendering.ShaderSource.IncludeProblems(shaders, source).Select(p => new ContentError(file, $"line {p.Line}", p.Problem)).ToList();
    }
}
