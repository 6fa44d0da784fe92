using Doorbound.Engine.Input;

namespace Doorbound.Lab;

/// <summary>
/// A line of play the search has tried: its moves, the steps that play them (the waits resolved into game time,
/// as a solution file holds them), and what the play came to. An open line also knows how long after its last
/// move the level came to rest, which is what the next move's "when settled" waits.
/// </summary>
public sealed class Line
{
    /// <summary>The moves in order.</summary>
    public required IReadOnlyList<Move> Moves { get; init; }

    /// <summary>The steps that play them, the opening tap first.</summary>
    public required IReadOnlyList<SolutionStep> Steps { get; init; }

    /// <summary>Where each piece's centre is held on its axis after the moves (for the time the next drag takes).</summary>
    public required IReadOnlyDictionary<string, float> Pieces { get; init; }

    /// <summary>The opening alone: the first move's wait counts from when the close-up has eased back.</summary>
    public bool Opening { get; init; }

    /// <summary>How the play came out.</summary>
    public PlayEnding Ending { get; set; }

    /// <summary>What got the character, for a lost line.</summary>
    public string? Killer { get; set; }

    /// <summary>Why a step could not be played, for an unplayable line.</summary>
    public string? Failure { get; set; }

    /// <summary>Frames from the level's first frame to the last action of the last move.</summary>
    public long LastAction { get; set; }

    /// <summary>Frames from the level's first frame to the win or the loss (or to the end of the watch).</summary>
    public long EndFrame { get; set; }

    /// <summary>
    /// Whether more moves can follow: the level is still open after the watch, or it was lost only while it was
    /// left alone after the last move (a guard's shot on its way, a hatch's next soldier), so that a move made
    /// before then may still change it.
    /// </summary>
    public bool CanGoOn => (Ending == PlayEnding.Open && !PastHorizon) || (Ending == PlayEnding.Lost && EndFrame > LastAction + 1);

    /// <summary>Whether the play was stopped still open, past the frame by which a win already found ends.</summary>
    public bool PastHorizon { get; set; }

    /// <summary>Whether a move after this line acts in time: before a loss that comes when the level is left alone.</summary>
    public bool InTime(MoveWait wait) => Ending == PlayEnding.Open || StartOf(wait) < EndFrame;

    /// <summary>Frames from the last action to the first frame after which a move waiting for the level to settle acts.</summary>
    public long SettleWait { get; set; }

    /// <summary>The fingerprint of the level right after the last move (see WorldState).</summary>
    public ulong Fingerprint { get; set; }

    /// <summary>How far along the level looked right after the last move (see Playout.Progress).</summary>
    public double Progress { get; set; } = double.NegativeInfinity;

    /// <summary>The facts of the level right after the last move (see Playout.Facts).</summary>
    public IReadOnlyList<ulong> Facts { get; set; } = [];

    /// <summary>The first error line the play logged, if any.</summary>
    public string? Error { get; set; }

    /// <summary>Seconds of game time from the level's first frame to the win (or the end).</summary>
    public double Seconds => EndFrame / (double)Playout.FramesPerSecond;

    /// <summary>Frames after the last action from which the next move's wait counts (the opening's close-up).</summary>
    public long Lead { get; set; }

    /// <summary>The frame in which a move played after this line would first act, after waiting as told.</summary>
    public long StartOf(MoveWait wait) =>
        LastAction + Lead + Math.Max(2, wait.UntilSettled ? SettleWait : (long)Math.Round(wait.Seconds * Playout.FramesPerSecond));

    /// <summary>The line with one move more: its steps after this line's, waiting as the move says.</summary>
    public Line With(Move move)
    {
        long wait = StartOf(move.Wait) - LastAction;
        string piece = move.Action.Target;
        float from = Pieces.TryGetValue(piece, out float at) ? at : 0;
        var steps = new List<SolutionStep>(Steps) { Playout.WaitOf(wait) };
        steps.AddRange(LevelSurvey.StepsOf(move.Action, from));
        var pieces = new Dictionary<string, float>(Pieces);
        if (move.Action is DragMove d) pieces[piece] = d.To;
        return new Line { Moves = [.. Moves, move], Steps = steps, Pieces = pieces };
    }
}
