using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Particles;

/// <summary>One live particle, as the renderer draws it: a small flake at a position, turned and tinted.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vec3 Position { readonly get; internal set; }

    /// <summary>World velocity, units per second.</summary>
    public Vec3 Velocity { readonly get; internal set; }

    /// <summary>The flake's current orientation.</summary>
    public Quat Rotation { readonly get; internal set; }

    /// <summary>The axis the flake spins about.</summary>
    public Vec3 SpinAxis { readonly get; internal set; }

    /// <summary>Spin in degrees per second (negative spins the other way).</summary>
    public float Spin { readonly get; internal set; }

    /// <summary>Edge length of the flake in world units.</summary>
    public float Size { readonly get; internal set; }

    /// <summary>The colour now: its start colour times the colour over lifetime.</summary>
    public Rgba Color { readonly get; internal set; }

    /// <summary>The colour it was born with.</summary>
    public Rgba StartColor { readonly get; internal set; }

    /// <summary>Seconds since it was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime { readonly get; internal set; }
}
