using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Rendering;

/// <summary>What the renderer needs of a particle system: its live particles' world positions, colours, sizes and turns.</summary>
public interface IParticleView
{
    /// <summary>Live particles now.</summary>
    int ParticleCount { get; }

    /// <summary>World position of particle i.</summary>
    Vec3 ParticlePosition(int i);

    /// <summary>Colour of particle i.</summary>
    Rgba ParticleColor(int i);

    /// <summary>Edge length of particle i in world units.</summary>
    float ParticleSize(int i);

    /// <summary>How particle i is turned (it spins as it flies).</summary>
    Quat ParticleRotation(int i);
}
