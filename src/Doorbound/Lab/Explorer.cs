using System.Collections.Concurrent;
using System.Diagnostics;
using Doorbound.Engine.Input;
using Doorbound.Engine.Randomness;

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
/// although nothing is left to happen; or waiting, when the character simply waits for the player. A stuck line is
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

    /// <summary>The kind of an outcome: won, lost, stuck, waiting or unplayable.</summary>
    public static string KindOf(string outcome) => outcome.Split(':')[0];

    private static int Rank(string outcome) => KindOf(outcome) switch { Won => 0, Lost => 1, Stuck => 2, Waiting => 3, _ => 4 };

    private ExploredLine Play(LevelSurvey survey, int run, SeededRandom random, int maxMoves, bool closeUp)
    {
        var play = new Playout(worlds, survey.Level, [survey.Opening], closeUp);
        play.PlayToEnd();
        var pieces = survey.Rails.ToDictionary(r => r.Piece, r => r.Start);
        var moves = new List<Move>();
        int count = random.Range(1, maxMoves + 1);
        long settleCap = (survey.HasActors ? LinePlayer.ActorSettleSeconds : LinePlayer.StaticSettleSeconds) * Playout.FramesPerSecond;
        for (int i = 0; i < count && play.Ending == Ending.Open && survey.Actions.Count > 0; i++)
        {
            var move = Draw(survey, pieces, random);
            long wait = 0;
            if (move.Wait.UntilSettled) play.SettleFrames(settleCap);
            else wait = (long)Math.Round(move.Wait.Seconds * Playout.FramesPerSecond);
            float from = pieces.TryGetValue(move.Action.Target, out float at) ? at : 0;
            play.Continue(LevelSurvey.StepsOf(move.Action, from), wait);
            play.PlayToEnd();
            moves.Add(move);
            if (move.Action is DragMove d) pieces[d.Target] = d.To;
        }
        return Finish(survey, play, run, moves);
    }

    /// <summary>Plays the steps of a line from the level's start and sorts out how it ends, as a random line is.</summary>
    public ExploredLine Replay(LevelSurvey survey, IReadOnlyList<SolutionStep> steps, bool closeUp = true)
    {
        var play = new Playout(worlds, survey.Level, steps, closeUp);
        play.PlayToEnd();
        return Finish(survey, play, -1, []);
    }

    // After the last move the level has WatchSeconds to end; where nothing moves by itself, a still level is as good as
    // a level that stays so.
    private static ExploredLine Finish(LevelSurvey survey, Playout play, int run, IReadOnlyList<Move> moves)
    {
        if (play.Ending == Ending.Open)
        {
            long left = WatchSeconds * Playout.FramesPerSecond - (play.Frames - play.LastAction);
            play.WatchUntilStill(left, survey.HasActors ? long.MaxValue : StillSeconds * Playout.FramesPerSecond);
        }
        return new ExploredLine(run, moves, play.Steps.ToList(), OutcomeOf(play), play.Seconds);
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
        Ending.Won => Won,
        Ending.Lost => $"{Lost}: {play.Killer ?? "unknown"}",
        Ending.Unplayable => Unplayable,
        _ => play.Player switch
        {
            { IsRunning: true } => $"{Stuck}: runs without arriving",
            { Standing: false, IsDead: false } => $"{Stuck}: never finds its feet",
            _ => Waiting,
        },
    };
}
