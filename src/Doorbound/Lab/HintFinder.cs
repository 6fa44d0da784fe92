using System.Collections.Concurrent;
using System.Diagnostics;
using Doorbound.Game.Pieces;

namespace Doorbound.Lab;

/// <summary>What a hint says: the next move of a shortest win from where the player is, or that no win is left.</summary>
public sealed record Hint(Move? Next, Line? Win, string Why, bool NoWinLeft = false)
{
    /// <summary>No win is left (the character fell, a trap fired, no line of up to MaxMoves moves wins): restart.</summary>
    public bool Restart => NoWinLeft;
}

/// <summary>
/// Finds a hint for a player: plays the player's attempt so far headless (the same clock, pointer and surface), then
/// searches on from there for a shortest win, and names its first move. Meant for a worker thread: it never touches
/// the player's own world.
/// </summary>
public sealed class HintFinder(LevelWorlds worlds, int threads = 0)
{
    /// <summary>The most moves a hint's search looks ahead.</summary>
    public const int MaxMoves = 3;

    private readonly ConcurrentDictionary<(int, bool), LevelSurvey> _surveys = new();

    /// <summary>The hint for the attempt so far, found within about budgetSeconds of wall time.</summary>
    public Hint Find(PlayHistory history, double budgetSeconds)
    {
        var clock = Stopwatch.StartNew();
        var survey = _surveys.GetOrAdd((history.Level, history.CloseUp), k => LevelSurvey.Read(worlds, k.Item1, k.Item2));
        // Where the pieces are held now, for the time the next drags take.
        var now = new Playout(worlds, history.Level, [], history.CloseUp, history);
        now.PlayToEnd();
        var pieces = survey.Rails.ToDictionary(r => r.Piece, r => now.World.FindObject(r.Piece)?.Get<MoveAxis>() is { } m
            ? (r.Axis == MoveAxis.Axis.x ? m.Target.X : m.Target.Y) : r.Start);
        var player = new LinePlayer(worlds, survey, history.CloseUp, history);
        var root = new Line { Moves = [], Steps = [], Pieces = pieces };
        player.Play(root);
        if (root.Ending == PlayEnding.Won) return new Hint(null, root, "won");
        if (!root.CanGoOn) return new Hint(null, null, root.Killer is { } k ? $"lost: {k}" : "lost", NoWinLeft: true);

        // A proven shortest win if one is found soon; else the quick search's win.
        var full = new Solver(worlds, threads).Solve(player, root, MaxMoves, budgetSeconds * 0.4, clock);
        var result = full;
        if (full.Solution is null && full.OutOfTime)
            result = new Solver(worlds, threads) { Beam = LabReport.QuickBeam, FirstWin = true }
                .Solve(player, root, MaxMoves, budgetSeconds, clock);
        if (result.Solution is { Moves.Count: > 0 } win) return new Hint(win.Moves[0], win, "found");
        if (!result.OutOfTime && result.Complete) return new Hint(null, null, $"no win within {MaxMoves} moves", NoWinLeft: true);
        return new Hint(null, null, "no win found in time");
    }
}
