namespace Kinetta;

/// <summary>Numbers the built-in easing curves; a value indexes <see cref="Function.Functions"/>.</summary>
public enum FunctionName
{
    /// <summary>Progress unchanged.</summary>
    Linear = 0,
    /// <summary>Starts slow, ends fast.</summary>
    EaseIn = 1,
    /// <summary>Runs backwards: 1 at the start, 0 at the end.</summary>
    Flip = 2,
    /// <summary>Starts fast, ends slow.</summary>
    EaseOut = 3,
    /// <summary>Slow at both ends.</summary>
    EaseInOut = 4,
    /// <summary>Out to the target and back within one duration.</summary>
    Spike = 5,
    /// <summary>Out and back with eased ends.</summary>
    SpikeEaseInOut = 6,
}
