using Doorbound.Engine.Maths;
using Doorbound.Engine.Particles;

namespace Doorbound.Game.Effects;

/// <summary>The "dust" particle preset: a low puff that spreads along the ground and fades, where a figure lands.</summary>
public static class Dust
{
    /// <summary>The name content gives an emitter's preset.</summary>
    public const string PresetName = "dust";

    /// <summary>Sets an emitter's values to the puff.</summary>
    public static void Apply(ParticleEmitter e)
    {
        // Thrown out almost flat and quickly slowed by the air, so the puff hugs the floor and settles.
        e.burstCount = 22;
        e.rate = 0f;
        e.lifetime = 0.7f;
        e.startSpeed = 1.6f;
        e.coneAngle = 80f;
        e.gravity = 0.6f;
        e.drag = 4f;
        e.startSize = 0.15f;
        e.startColors = new[] { new Rgba(0.78f, 0.74f, 0.66f), new Rgba(0.69f, 0.65f, 0.58f), new Rgba(0.86f, 0.83f, 0.77f) };
        e.colorOverLifetime = new[] { new Rgba(1, 1, 1, 0.85f), new Rgba(1, 1, 1, 0.6f), new Rgba(1, 1, 1, 0f) };
        e.spinSpeed = 180f;
        e.maxParticles = 40;
    }
}
