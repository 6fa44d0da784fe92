using Doorbound.Engine.Maths;
using Doorbound.Engine.Particles;

namespace Doorbound.Game.Effects;

/// <summary>The "sparks" particle preset: a quick spray of hot specks that fall and die out, where a beam burns.</summary>
public static class Sparks
{
    /// <summary>The name content gives an emitter's preset.</summary>
    public const string PresetName = "sparks";

    /// <summary>Sets an emitter's values to the spray.</summary>
    public static void Apply(ParticleEmitter e)
    {
        // Thrown hard out of the burn and pulled down at once; white hot at first, orange as they die.
        e.burstCount = 36;
        e.rate = 0f;
        e.lifetime = 0.55f;
        e.startSpeed = 4f;
        e.coneAngle = 55f;
        e.gravity = 9.81f;
        e.drag = 1.5f;
        e.startSize = 0.085f;
        e.startColors = new[] { new Rgba(1f, 0.97f, 0.8f), new Rgba(1f, 0.85f, 0.35f), new Rgba(1f, 0.6f, 0.2f) };
        e.colorOverLifetime = new[] { Rgba.White, new Rgba(1f, 0.8f, 0.5f), new Rgba(1f, 0.45f, 0.2f, 0f) };
        e.spinSpeed = 0f;
        e.maxParticles = 60;
    }
}
