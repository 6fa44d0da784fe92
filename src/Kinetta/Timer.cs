namespace Kinetta;

/// <summary>Which clock drives an animation.</summary>
public enum Timer
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Delta = 0,
    /// <summary>Real time: runs on whatever the time scale is.</summary>
    Unscalled = 1,
}
