using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>The scene's sun: light along its object's forward, with an ambient term that lifts the shadowed sides.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour.</summary>
    public Rgba color = Rgba.White;

    /// <summary>How strongly the directly lit sides are lit.</summary>
    public float intensity = 0.75f;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Rgba ambient = new(0.45f, 0.47f, 0.52f, 1f);

    /// <summary>The direction the light travels, in world space.</summary>
    public Vec3 Direction => Owner.Forward;
}
