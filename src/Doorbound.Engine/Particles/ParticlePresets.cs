namespace Doorbound.Engine.Particles;

/// <summary>Named sets of emitter settings that scenes ask for by name; the engine has none, the executable adds the game's.</summary>
public sealed class ParticlePresets
{
    private readonly Dictionary<string, Action<ParticleEmitter>> _byName = new(StringComparer.Ordinal);

    /// <summary>Makes a preset known by name: apply sets the emitter's values.</summary>
    public void Add(string name, Action<ParticleEmitter> apply) => _byName[name] = apply;

    /// <summary>Sets the emitter's values for the named preset; false for an unknown name.</summary>
    public bool Apply(ParticleEmitter e, string name)
    {
        if (!_byName.TryGetValue(name, out var apply)) return false;
        apply(e);
        return true;
    }
}
