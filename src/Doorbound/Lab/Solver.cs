using System.Collections.Concurrent;
using System.Diagnostics;

namespace Doorbound.Lab;

/// <summary>How a search is going, for a progress line.</summary>
public readonly record struct SolveProgress(int Depth, long Played, long ToPlay, double Seconds, int Open);

/// <summary>What a search found.</summary>
public sealed record SolveResult(
    LevelSurvey Survey, Line? Solution, int DepthSearched, long Played, double Seconds, bool Complete, bool OutOfTime, int MaxMoves)
{
    /// <summary>Candidates played per second of wall time.</summary>
    public double Rate => Seconds > 0 ? Played / Seconds : 0;
}

/// <summary>
/// Finds a shortest win of a level: fewest moves first, then least game time. It deepens one move at a time; at
/// each depth every open line of the depth before is tried with every move, each candidate played from the
/// level's start in a world of its own (a warm rebuild: the content stays parsed per thread), spread over the
/// cores. Lines that reach a level state already seen are followed once (the earliest), and a candidate that
/// cannot start before the best win so far ends is not played.
/// </summary>
public sealed class Solver(LevelWorlds worlds, int threads = 0)
{
    private readonly int _threads = threads > 0 ? threads : Environment.ProcessorCount;

    /// <summary>
    /// Stop at the first win in the order candidates are tried (earliest start first) instead of the earliest one of
    /// its depth: a quick proof that a level can be won, the same on any number of threads.
    /// </summary>
    public bool FirstWin { get; init; }

    /// <summary>
    /// Beyond the first move, follow at most this many open lines per depth, the ones furthest along (see
    /// Playout.Progress); 0 follows them all. A cut makes the answer a win, not necessarily a shortest one.
    /// </summary>
    public int Beam { get; init; }

    /// <summary>One line per depth searched: what was played and what was left open.</summary>
    public List<string> Depths { get; } = new();

    /// <summary>Frames stepped by the last search's playouts, the survey's left out: its game time simulated, in frames.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>Called now and then while a search runs.</summary>
    public Action<SolveProgress>? Progress { get; set; }

    /// <summary>Searches the level up to maxMoves moves, stopping early when the wall-time budget (seconds) runs out.</summary>
    public SolveResult Solve(int level, int maxMoves, double budgetSeconds = double.PositiveInfinity, bool closeUp = true)
    {
        var clock = Stopwatch.StartNew();
        var survey = LevelSurvey.Read(worlds, level, closeUp);
        var player = new LinePlayer(worlds, survey, closeUp);
        return Solve(player, player.Root(), maxMoves, budgetSeconds, clock);
    }

    /// <summary>Searches on from a line already played (the moves a player has made), up to maxMoves more moves.</summary>
    public SolveResult Solve(LinePlayer player, Line start, int maxMoves, double budgetSeconds, Stopwatch? clock = null)
    {
        clock ??= Stopwatch.StartNew();
        var survey = player.Survey;
        long played = 0;
        if (start.Ending == PlayEnding.Won) return new SolveResult(survey, start, 0, 0, clock.Elapsed.TotalSeconds, true, false, maxMoves);
        long framesAtStart = player.FramesPlayed;
        SolveResult Done(SolveResult result)
        {
            FramesPlayed = player.FramesPlayed - framesAtStart;
            return result;
        }
        var seen = new HashSet<ulong> { start.Fingerprint };
        var open = start.CanGoOn ? new List<Line> { start } : new List<Line>();
        var moves = survey.Moves.ToList();
        bool cut = false;
        var facts = new HashSet<ulong>(start.Facts);
        for (int depth = 1; depth <= maxMoves && open.Count > 0; depth++)
        {
            // Earliest start first, so that a win found early stops the later candidates from being played at all.
            var candidates = open.SelectMany(l => moves.Where(m => l.InTime(m.Wait) && Worth(survey, l, m)).Select(m => (Line: l, Move: m, Start: l.StartOf(m.Wait))))
                .OrderBy(c => c.Start).ToList();
            // A level with nothing left to try (no piece to move at all) has no win at this depth or any deeper one.
            if (candidates.Count == 0) break;
            var results = new Line?[candidates.Count];
            long framesBefore = player.FramesPlayed;
            long best = long.MaxValue, firstWon = long.MaxValue;
            long playedHere = 0;
            bool outOfTime = false;
            using var ticker = new Timer(_ => Progress?.Invoke(new SolveProgress(depth, played + Interlocked.Read(ref playedHere), candidates.Count, clock.Elapsed.TotalSeconds, open.Count)),
                null, 250, 250);
            Parallel.ForEach(Partitioner.Create(0, candidates.Count, 4), new ParallelOptions { MaxDegreeOfParallelism = _threads }, (range, state) =>
            {
                for (int i = range.Item1; i < range.Item2; i++)
                {
                    if (clock.Elapsed.TotalSeconds > budgetSeconds) { outOfTime = true; state.Stop(); return; }
                    var (line, move, startFrame) = candidates[i];
                    // A candidate that cannot start before the best win ends cannot beat it; with FirstWin, one after the
                    // first winner in the order is not needed (those before it are all played, whatever the threads do).
                    if (FirstWin ? i > Interlocked.Read(ref firstWon) : startFrame >= Interlocked.Read(ref best)) continue;
                    var next = line.With(move);
                    // Once a win of this depth is known, a candidate still open after the frame it ended in cannot beat
                    // it: the play stops there (the quickest win is what is asked, and whatever comes after is not).
                    player.Play(next, FirstWin ? null : () => Interlocked.Read(ref best));
                    Interlocked.Increment(ref playedHere);
                    results[i] = next;
                    if (next.Ending == PlayEnding.Won)
                    {
                        Lower(ref best, next.EndFrame);
                        Lower(ref firstWon, i);
                    }
                }
            });
            played += playedHere;
            var done = results.Where(l => l is not null).Select(l => l!).ToList();
            var won = FirstWin
                ? done.FirstOrDefault(l => l.Ending == PlayEnding.Won)
                : done.Where(l => l.Ending == PlayEnding.Won).OrderBy(l => l.EndFrame).ThenBy(l => Describe(l)).FirstOrDefault();
            if (won is not null)
                return Done(new SolveResult(survey, won, depth, played, clock.Elapsed.TotalSeconds, !outOfTime && !FirstWin && !cut, outOfTime, maxMoves));
            if (outOfTime)
                return Done(new SolveResult(survey, null, depth, played, clock.Elapsed.TotalSeconds, false, true, maxMoves));
            open = new List<Line>();
            foreach (var l in done.Where(l => l.CanGoOn).OrderBy(l => l.LastAction).ThenBy(l => Describe(l)))
                if (seen.Add(l.Fingerprint)) open.Add(l);
            if (Beam > 0 && open.Count > Beam)
            {
                open = Keep(open, Beam, facts);
                cut = true;
            }
            else
            {
                foreach (var l in open) facts.UnionWith(l.Facts);
            }
            Progress?.Invoke(new SolveProgress(depth, played, candidates.Count, clock.Elapsed.TotalSeconds, open.Count));
            long framesHere = player.FramesPlayed - framesBefore;
            Depths.Add($"depth {depth}: {candidates.Count} candidates, {done.Count(l => l.Ending == PlayEnding.Lost)} lost, {done.Count(l => l.Ending == PlayEnding.Unplayable)} unplayable, {open.Count} open after merging, "
                + $"{player.FramesPlayed} frames so far ({Fmt(framesHere / (double)Math.Max(1, playedHere) / Playout.FramesPerSecond)} s of game time a candidate)");
        }
        return Done(new SolveResult(survey, null, maxMoves, played, clock.Elapsed.TotalSeconds, !cut, false, maxMoves));
    }

    /// <summary>
    /// The lines to follow when not all can be: first those that bring about something no line kept so far did (a
    /// guard sent elsewhere, a crate in a new place), furthest along first; then the rest, furthest along first.
    /// </summary>
    private static List<Line> Keep(List<Line> open, int beam, HashSet<ulong> facts)
    {
        var ranked = open.OrderByDescending(l => l.Progress).ThenBy(l => l.LastAction).ThenBy(l => Describe(l)).ToList();
        var kept = new List<Line>();
        var taken = new HashSet<Line>();
        foreach (var l in ranked)
        {
            if (kept.Count == beam) break;
            if (!l.Facts.Any(f => !facts.Contains(f))) continue;
            kept.Add(l);
            taken.Add(l);
            facts.UnionWith(l.Facts);
        }
        foreach (var l in ranked)
        {
            if (kept.Count == beam) break;
            if (taken.Add(l)) kept.Add(l);
        }
        return kept;
    }

    /// <summary>
    /// Whether a move can make a difference after the line: not a drag to where its piece already is, and, where
    /// nothing in the level moves by itself, no fixed wait as long as the level takes to come to rest (which is the
    /// same as waiting for it to settle).
    /// </summary>
    public static bool Worth(LevelSurvey survey, Line line, Move move)
    {
        if (move.Action is DragMove d && line.Pieces.TryGetValue(d.Target, out float at) && MathF.Abs(at - d.To) < 0.1f) return false;
        // A hand that moves during the opening close-up drags through a camera still on its way; once it is back,
        // waiting for nothing is waiting for the close-up.
        if (line.Opening && !move.Wait.UntilSettled && move.Wait.Seconds == 0) return false;
        if (survey.HasActors || move.Wait.UntilSettled) return true;
        return line.StartOf(move.Wait) < line.StartOf(MoveWait.Settled);
    }

    private static void Lower(ref long value, long to)
    {
        long was;
        do was = Interlocked.Read(ref value); while (to < was && Interlocked.CompareExchange(ref value, to, was) != was);
    }

    private static string Fmt(double v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    // A stable order among lines of equal time, so that a search gives the same answer on every run.
    private static string Describe(Line l) => string.Join(" | ", l.Moves.Select(m => m.ToString()));
}
