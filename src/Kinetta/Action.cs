namespace Kinetta;

/// <summary>How an animation applies its eased progress to the property.</summary>
public enum Action
{
    /// <summary>Sets the property between its starting value and the target.</summary>
    Straight = 0,
    /// <summary>Adds the eased share of the target to the property every frame.</summary>
    Force = 1,
}
