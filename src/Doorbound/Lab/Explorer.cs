using System.Collections.Concurrent;
using System.Diagnostics;
using Doorbound.Engine.Input;
using Doorbound.Engine.Randomness;
using Doorbound.Game.Pieces;

namespace Doorbound.Lab;

/// <summary>One random line of play and how it ended.</summary>
public sealed record ExploredLine(int Run, IReadOnlyList<Move> Moves, IReadOnlyList<SolutionStep> Steps, string Outcome, double Seconds);

/// <summary>How often each outcome came up in an explorer run, with the first line that showed it.</summary>
public sealed record OutcomeCount(string Outcome, int Count, ExploredLine First);

/// <summary>What an explorer run found in one level.</summary>
public sealed record ExploreResult(LevelSurvey Survey, int Runs, int Seed, int MaxMoves, IReadOnlyList<OutcomeCount> Outcomes, double WallSeconds)
{
    /// <summary>Lines that came to an outcome of the level (not cut short by a move that could not be played).</summary>
    public int Played => Outcomes.Where(o => o.Outcome != Explorer.Unplayable).Sum(o => o.Count);

    /// <summary>How many lines ended in outcomes of a kind ("won", "lost", "stuck", "waiting").</summary>
    public int Count(string kind) => Outcomes.Where(o => Explorer.KindOf(o.Outcome) == kind).Sum(o => o.Count);

    /// <summary>The share of played lines that won: how often a random player gets there.</summary>
    public double WinShare => Played > 0 ? Count(Explorer.Won) / (double)Played : 0;
}

/// <summary>
/// Plays random lines of a level (a few random moves, each after a random wait) and sorts them by how they end:
/// won; lost, by which killer; stuck, when the character's run never ends or it never gets its feet down again,
/// although nothing is left to happen, and no one more move ends the level; blocked, when it is stuck so but one more
/// move (a piece dragged off its way) ends it, won or lost; or waiting, when the character simply waits for the player. A stuck line is
/// a fault of the level or of the game: the player can only restart.
/// </summary>
public sealed class Explorer(LevelWorlds worlds, int threads = 0)
{
    /// <summary>The outcome of a win.</summary>
    public const string Won = "won";

    /// <summary>The outcome kind of a loss ("lost: Laser LaserGate").</summary>
    public const string Lost = "lost";

    /// <summary>The outcome kind of a level that can no longer end ("stuck: runs without arriving").</summary>
    public const string Stuck = "stuck";

    /// <summary>
    /// The outcome kind of a character held up as a stuck one is ("blocked: runs without arriving"), from where one
    /// more move of the player's ends the level, won or lost: a piece dragged into the way of the run and left there.
    /// The player sees it and can go on, so it is no soft-lock.
    /// </summary>
    public const string Blocked = "blocked";

    /// <summary>The outcome of a level in which the character waits for the player.</summary>
    public const string Waiting = "waiting";

    /// <summary>A line cut short by a move that could not be played.</summary>
    public const string Unplayable = "unplayable";

    /// <summary>Game time after the last move within which a level must be won or lost, or it is stuck.</summary>
    public const int WatchSeconds = 20;

    // In a level where nothing moves by itself, a second of stillness means nothing more will happen.
    private const int StillSeconds = 1;

    private readonly int _threads = threads > 0 ? threads : Environment.ProcessorCount;

    /// <summary>Plays runs random lines of up to maxMoves moves from the seed.</summary>
    public ExploreResult Explore(int level, int runs, int seed, int maxMoves, bool closeUp = true)
    {
        var clock = Stopwatch.StartNew();
        var survey = LevelSurvey.Read(worlds, level, closeUp);
        var lines = new ExploredLine[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = _threads }, run =>
            lines[run] = Play(survey, run, new SeededRandom(unchecked(seed * 1_000_003 + run)), maxMoves, closeUp));
        var outcomes = lines.GroupBy(l => l.Outcome)
            .Select(g => new OutcomeCount(g.Key, g.Count(), g.First()))
            .OrderBy(o => Rank(o.Outcome)).ThenByDescending(o => o.Count).ThenBy(o => o.Outcome, StringComparer.Ordinal)
            .ToList();
        return new ExploreResult(survey, runs, seed, maxMoves, outcomes, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The kind of an outcome: won, lost, stuck, blocked, waiting or unplayable.</summary>
    public static string KindOf(string outcome) => outcome.Split(':')[0];

    private static int Rank(string outcome) => KindOf(outcome) switch { Won => 0, Lost => 1, Stuck => 2, Blocked => 3, Waiting => 4, _ => 5 };

    private ExploredLine Play(LevelSurvey survey, int run, SeededRandom random, int maxMoves, bool closeUp)
    {
        int count = random.Range(1, maxMoves + 1);
        return Play(survey, run, closeUp, (pieces, i) => i < count ? Draw(survey, pieces, random) : null);
    }

    /// <summary>
    /// Plays moves one after another from the level's start (the first once the opening close-up has eased back,
    /// as the solver's lines do), each waiting as it says, and sorts out how the line ends.
    /// </summary>
    public ExploredLine Play(LevelSurvey survey, IReadOnlyList<Move> moves, bool closeUp = true) =>
        Play(survey, -1, closeUp, (_, i) => i < moves.Count ? moves[i] : null);

    private ExploredLine Play(LevelSurvey survey, int run, bool closeUp, Func<Dictionary<string, float>, int, Move?> next)
    {
        var play = new Playout(worlds, survey.Level, [survey.Opening], closeUp);
        play.PlayToEnd();
        play.CameraRestFrames(8 * Playout.FramesPerSecond);
        // The first move's wait counts from the frame the close-up came to rest in.
        long lead = play.Frames - play.LastAction - 1;
        var pieces = survey.Rails.ToDictionary(r => r.Piece, r => r.Start);
        var moves = new List<Move>();
        long settleCap = (survey.HasActors ? LinePlayer.ActorSettleSeconds : LinePlayer.StaticSettleSeconds) * Playout.FramesPerSecond;
        for (int i = 0; play.Ending == PlayEnding.Open && next(pieces, i) is { } move; i++)
        {
            long wait;
            if (i == 0) wait = lead + (move.Wait.UntilSettled ? 2 : Math.Max(2, Frames(move.Wait.Seconds)));
            else if (move.Wait.UntilSettled) { play.SettleFrames(settleCap); wait = 0; }
            else wait = Frames(move.Wait.Seconds);
            float from = pieces.TryGetValue(move.Action.Target, out float at) ? at : 0;
            play.Continue(LevelSurvey.StepsOf(move.Action, from), wait);
            play.PlayToEnd();
            moves.Add(move);
            if (move.Action is DragMove d) pieces[d.Target] = d.To;
        }
        return Finish(survey, play, run, moves, closeUp);
    }

    private static long Frames(double seconds) => (long)Math.Round(seconds * Playout.FramesPerSecond);

    /// <summary>
    /// Every line one change away from the given one: one move's wait made another of the waits, one drag's end made
    /// another place of its rail, a tap made a hold and back, or a move followed at once by the same piece or portal
    /// taken on again. Soft-locks sit close to the wins: a drop pulled away at the instant, a piece left a little short.
    /// </summary>
    public static IEnumerable<IReadOnlyList<Move>> Around(LevelSurvey survey, IReadOnlyList<Move> moves)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            IEnumerable<Move> others = LevelSurvey.Waits.Where(w => w != m.Wait).Select(w => m with { Wait = w });
            others = others.Concat(m.Action switch
            {
                DragMove d => survey.Rails.Where(r => r.Piece == d.Target).SelectMany(r => r.Places)
                    .Where(p => MathF.Abs(p.At - d.To) > 1e-3f).Select(p => m with { Action = d with { To = p.At, Mark = p.Mark } }),
                TapMove t => LevelSurvey.Holds.Select(h => m with { Action = new HoldMove(t.Target, h) }),
                HoldMove h => LevelSurvey.Holds.Where(x => x != h.Seconds).Select(x => m with { Action = h with { Seconds = x } })
                    .Append(m with { Action = new TapMove(h.Target) }),
                _ => [],
            });
            foreach (var o in others)
            {
                var line = moves.ToList();
                line[i] = o;
                yield return line;
            }
            // The same piece or portal taken on again at once: a drop pulled away at the instant, a hurried correction.
            var again = m.Action switch
            {
                DragMove d => survey.Rails.Where(r => r.Piece == d.Target).SelectMany(r => r.Places)
                    .Where(p => MathF.Abs(p.At - d.To) > 1e-3f).Select(p => (MoveAction)(d with { To = p.At, Mark = p.Mark })),
                TapMove t => LevelSurvey.Holds.Select(h => (MoveAction)new HoldMove(t.Target, h)),
                HoldMove h => [new TapMove(h.Target)],
                _ => [],
            };
            foreach (var a in again)
            {
                var line = moves.ToList();
                line.Insert(i + 1, new Move(MoveWait.For(0), a));
                yield return line;
            }
        }
    }

    /// <summary>Plays every line one change away from the given one (see Around), spread over the cores.</summary>
    public IReadOnlyList<ExploredLine> PlayAround(LevelSurvey survey, IReadOnlyList<Move> moves, bool closeUp = true)
    {
        var lines = Around(survey, moves).ToList();
        var played = new ExploredLine[lines.Count];
        Parallel.For(0, lines.Count, new ParallelOptions { MaxDegreeOfParallelism = _threads }, i => played[i] = Play(survey, lines[i], closeUp) with { Run = i });
        return played;
    }

    /// <summary>Plays the steps of a line from the level's start and sorts out how it ends, as a random line is.</summary>
    public ExploredLine Replay(LevelSurvey survey, IReadOnlyList<SolutionStep> steps, bool closeUp = true)
    {
        var play = new Playout(worlds, survey.Level, steps, closeUp);
        play.PlayToEnd();
        return Finish(survey, play, -1, [], closeUp);
    }

    // After the last move the level has WatchSeconds to end; where nothing moves by itself, a still level is as good as
    // a level that stays so.
    private ExploredLine Finish(LevelSurvey survey, Playout play, int run, IReadOnlyList<Move> moves, bool closeUp)
    {
        Watch(survey, play);
        string outcome = OutcomeOf(play);
        if (KindOf(outcome) == Stuck && FreedByMoreMoves(survey, play, closeUp))
            outcome = Blocked + outcome[Stuck.Length..];
        return new ExploredLine(run, moves, play.Steps.ToList(), outcome, play.Seconds);
    }

    // After the last action the level has WatchSeconds to end.
    private static void Watch(LevelSurvey survey, Playout play)
    {
        if (play.Ending != PlayEnding.Open) return;
        long left = WatchSeconds * Playout.FramesPerSecond - (play.Frames - play.LastAction);
        play.WatchUntilStill(left, survey.HasActors ? long.MaxValue : StillSeconds * Playout.FramesPerSecond);
    }

    // Whether some one move, made where the stuck play's watch ended, ends the level: the line played again with that
    // move added, each in a world of its own, stopping at the first that ends it. A loss counts: the level restarts,
    // which a player sees, where a soft-lock shows nothing wrong. A run held up by two pieces the player dragged into
    // its way (a wall before a laser's housing lowered onto the floor) needs both moved off: the player sees the
    // character running in place against the first, so a second move after one that leaves it running counts too.
    private bool FreedByMoreMoves(LevelSurvey survey, Playout stuck, bool closeUp)
    {
        var stillRunning = new List<Playout>();
        if (FreedFrom(survey, stuck, closeUp, stuck.Player is { IsRunning: true } ? stillRunning : null)) return true;
        foreach (var play in stillRunning)
            if (FreedFrom(survey, play, closeUp, null)) return true;
        return false;
    }

    // One move of each kind from where the play's watch ended; the drags after which the run still goes on, and
    // nothing ended, are kept when asked for.
    private bool FreedFrom(LevelSurvey survey, Playout stuck, bool closeUp, List<Playout>? stillRunning)
    {
        long at = stuck.Frames;
        var pieces = stuck.World.FindAll<MoveAxis>().ToDictionary(p => p.Owner.Path,
            p => p.MovesAlong == MoveAxis.Axis.x ? p.Owner.Position.X : p.Owner.Position.Y);
        foreach (var action in survey.Actions)
        {
            float from = pieces.TryGetValue(action.Target, out float now) ? now : 0;
            if (action is DragMove d && MathF.Abs(from - d.To) < 0.1f) continue;
            var play = new Playout(worlds, survey.Level, stuck.Steps, closeUp);
            if (!play.PlayToEnd()) continue;
            play.Continue(LevelSurvey.StepsOf(action, from), at - play.LastAction);
            play.PlayToEnd();
            Watch(survey, play);
            if (play.Ending is PlayEnding.Won or PlayEnding.Lost) return true;
            if (stillRunning is not null && action is DragMove && play.Ending == PlayEnding.Open && play.Player is { IsRunning: true })
                stillRunning.Add(play);
        }
        return false;
    }

    private static Move Draw(LevelSurvey survey, Dictionary<string, float> pieces, SeededRandom random)
    {
        // A drag to where its piece already is does nothing; draw again (a few times at most).
        for (int tries = 0; ; tries++)
        {
            var wait = LevelSurvey.Waits[random.Range(0, LevelSurvey.Waits.Length)];
            var action = survey.Actions[random.Range(0, survey.Actions.Count)];
            if (tries < 5 && action is DragMove d && pieces.TryGetValue(d.Target, out float at) && MathF.Abs(at - d.To) < 0.1f) continue;
            return new Move(wait, action);
        }
    }

    private static string OutcomeOf(Playout play) => play.Ending switch
    {
        PlayEnding.Won => Won,
        PlayEnding.Lost => $"{Lost}: {play.Killer ?? "unknown"}",
        PlayEnding.Unplayable => Unplayable,
        _ => play.Player switch
        {
            { IsRunning: true } => $"{Stuck}: runs without arriving",
            { Standing: false, IsDead: false } => $"{Stuck}: never finds its feet",
            _ => Waiting,
        },
    };
}
