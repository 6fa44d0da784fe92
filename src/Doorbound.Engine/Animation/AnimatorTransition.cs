namespace Doorbound.Engine.Animation;

/// <summary>One test of a transition: a trigger that must be set, or a bool that must have a value.</summary>
public sealed record AnimatorCondition(int Parameter, bool Value);

/// <summary>
/// A change of state: from one state (or from any state when From is -1) to another, when every
/// condition holds and, if it has one, once the source state has played ExitTime of its clip.
/// </summary>
public sealed record AnimatorTransition(int From, int To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime)
{
    /// <summary>The From value of a transition that may leave any state.</summary>
    public const int AnyState = -1;
}
