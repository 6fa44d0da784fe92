using Doorbound.Engine.Maths;
using Doorbound.Engine.Particles;

namespace Doorbound.Game.Flow;

/// <summary>The "confetti" particle preset thrown when a level is won.</summary>
public static class Confetti
{
    /// <summary>The name scenes give an emitter's preset.</summary>
    public const string PresetName = "confetti";

    /// <summary>The colours of the confetti.</summary>
    public static readonly Rgba[] Colors =
    {
        new(0.96f, 0.26f, 0.21f), new(1f, 0.76f, 0.03f), new(0.3f, 0.69f, 0.31f), new(0.13f, 0.59f, 0.95f),
        new(0.61f, 0.15f, 0.69f), new(1f, 0.34f, 0.13f), new(0f, 0.74f, 0.83f), new(0.91f, 0.12f, 0.39f),
    };

    /// <summary>Sets an emitter's values to the confetti burst.</summary>
    public static void Apply(ParticleEmitter e)
    {
        // A burst thrown up that spreads, then flutters down: gravity against strong air drag.
        e.burstCount = 120;
        e.rate = 0f;
        e.lifetime = 4f;
        e.startSpeed = 9f;
        e.coneAngle = 35f;
        e.gravity = 9.81f;
        e.drag = 1.5f;
        e.startSize = 0.12f;
        e.startColors = (Rgba[])Colors.Clone();
        e.colorOverLifetime = new[] { Rgba.White, Rgba.White, Rgba.White, new Rgba(1, 1, 1, 0) };
        e.spinSpeed = 540f;
        e.maxParticles = 300;
    }
}
