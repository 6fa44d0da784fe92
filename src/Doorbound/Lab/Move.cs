using System.Globalization;
using Doorbound.Game.Pieces;

namespace Doorbound.Lab;

/// <summary>
/// One thing a player does in a level: wait (until the level has settled, or a fixed time), then press a piece and
/// drag it to a place on its rail, tap a portal, or hold a portal down for a while.
/// </summary>
public sealed record Move(MoveWait Wait, MoveAction Action)
{
    public override string ToString() => $"{Wait}, {Action}";
}

/// <summary>How long a move waits after the one before it (or after the level's opening tap).</summary>
public readonly record struct MoveWait(bool UntilSettled, double Seconds)
{
    /// <summary>Until nothing in the level moves any more (or a few seconds, where something always moves).</summary>
    public static MoveWait Settled => new(true, 0);

    /// <summary>A fixed time of game time.</summary>
    public static MoveWait For(double seconds) => new(false, seconds);

    public override string ToString() => UntilSettled ? "when settled" : $"after {Num(Seconds)} s";

    /// <summary>A number of seconds as the lab writes it.</summary>

    public static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>What a move does with the pointer; Target is the path of the object it presses.</summary>
public abstract record MoveAction(string Target);

/// <summary>Press a piece at its centre, drag it along its axis so its centre goes to To, and let go.</summary>
public sealed record DragMove(string Target, MoveAxis.Axis Axis, float To, RailMark Mark) : MoveAction(Target)
{
    public override string ToString() => $"drag {Target} to {Axis} = {MoveWait.Num(To)}" + Mark switch
    {
        RailMark.End => " (end of its rail)",
        RailMark.PastEdge => " (a stroke into the screen's margin)",
        RailMark.Lined => " (lined up with the level)",
        _ => "",
    };
}

/// <summary>Press a portal and let go in the next frame.</summary>
public sealed record TapMove(string Target) : MoveAction(Target)
{
    public override string ToString() => $"tap {Target}";
}

/// <summary>Press a portal (its pair goes dark) and let go after Seconds.</summary>
public sealed record HoldMove(string Target, double Seconds) : MoveAction(Target)
{
    public override string ToString() => $"hold {Target} for {MoveWait.Num(Seconds)} s";
}

/// <summary>Where a drag's end on a rail came from.</summary>
public enum RailMark
{
    /// <summary>A point of the even grid along the rail.</summary>
    Grid,

    /// <summary>Just inside the screen's margin: as far as the piece goes.</summary>
    End,

    /// <summary>The pointer carried on into the margin, where the piece stops wherever the stroke crossed it.</summary>
    PastEdge,

    /// <summary>Lined up with something of the level: under a creature or a crate, level with a ledge's top.</summary>
    Lined,
}
