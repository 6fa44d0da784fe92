namespace Doorbound.Engine.Physics;

/// <summary>
/// The values a collider or body setting may take in content. A level is tens of units across; outside these
/// bounds the simulation either fails (a box of 1e30 throws inside the solver) or does nothing sensible.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>The smallest collider size, radius or height; zero or less is no shape at all.</summary>
    public const double MinSize = 1e-4;

    /// <summary>The largest collider size, radius or height.</summary>
    public const double MaxSize = 1e4;

    /// <summary>The smallest body mass; zero or less has no meaning for a dynamic body.</summary>
    public const double MinMass = 1e-4;

    /// <summary>The largest body mass.</summary>
    public const double MaxMass = 1e6;

    /// <summary>The largest linear or angular drag; drag is never negative.</summary>
    public const double MaxDrag = 1e4;
}
