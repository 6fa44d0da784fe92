using System.Globalization;
using Doorbound.Engine.Storage;

namespace Doorbound.Lab;

/// <summary>Runs the lab's commands and prints what they find: progress on a terminal, results as plain lines.</summary>
public sealed class LabReport(TextWriter stdout, TextWriter stderr, bool terminal)
{
    private const string DefaultFolder = "lab-results";

    /// <summary>lab solve: searches one level, prints the shortest win and writes it as a solution file.</summary>
    public int Solve(LevelWorlds worlds, int level, LabOptions options)
    {
        var solver = new Solver(worlds, options.Threads) { Progress = ShowProgress, Beam = options.Beam, FirstWin = options.FirstWin };
        var result = solver.Solve(level, options.MaxMoves, options.Budget);
        ClearProgress();
        var survey = result.Survey;
        stdout.WriteLine($"level {level} ({survey.Scene}): {survey.Rails.Count} piece(s), {survey.Portals.Count} portal end(s), {survey.Actions.Count} actions, {survey.Moves.Count()} moves");
        foreach (var d in solver.Depths) stdout.WriteLine("  " + d);
        foreach (var u in survey.Unnamed) stdout.WriteLine($"  left out: {u} (its path names another object first)");
        if (result.Solution is not { } line)
        {
            stdout.WriteLine(result.OutOfTime
                ? $"no solution found within the budget ({Fmt(options.Budget)} s): searched up to {result.DepthSearched} moves, {result.Played} candidates"
                : result.Complete
                    ? $"no solution within {result.MaxMoves} moves ({result.Played} candidates, {Fmt(result.Seconds)} s)"
                    : $"no win found within {result.MaxMoves} moves following the {options.Beam} lines furthest along at each depth ({result.Played} candidates, {Fmt(result.Seconds)} s)");
            return 2;
        }
        stdout.WriteLine($"solved in {line.Moves.Count} move(s), {Fmt(line.Seconds)} s of game time; {result.Played} candidates ({Fmt(solver.FramesPlayed / (double)Playout.FramesPerSecond)} s of game time) in {Fmt(result.Seconds)} s ({Fmt(result.Rate)}/s)"
            + (result.Complete ? "" : result.OutOfTime ? " (the budget ran out: a quicker win of as many moves may exist)"
                : " (not every line was followed: a quicker or shorter win may exist)"));
        for (int i = 0; i < line.Moves.Count; i++) stdout.WriteLine($"  {i + 1}. {line.Moves[i]}");
        string file = options.Out ?? Path.Combine(DefaultFolder, survey.Scene + ".json");
        SolutionFile.Write(file, survey.Scene, line.Steps, Comments(survey, line, result));
        stdout.WriteLine($"wrote {file}");
        return 0;
    }

    /// <summary>lab explore: random lines of one level, counted by how they end; the first of each outcome is written.</summary>
    public int Explore(LevelWorlds worlds, int level, LabOptions options)
    {
        var result = new Explorer(worlds, options.Threads).Explore(level, options.Runs, options.Seed, options.MaxMoves);
        string folder = options.Out ?? DefaultFolder;
        PrintExplore(result, folder);
        return 0;
    }

    /// <summary>lab all: every level solved and explored, with the summary table.</summary>
    public int All(LevelWorlds worlds, LabOptions options)
    {
        string folder = options.Out ?? DefaultFolder;
        var rows = new List<LabSummary.Row>();
        for (int level = 1; level <= worlds.LevelCount; level++)
        {
            var solved = SolveForSummary(worlds, level, options);
            var survey = solved.Survey;
            if (solved.Solution is { } line)
                SolutionFile.Write(Path.Combine(folder, survey.Scene + ".json"), survey.Scene, line.Steps, Comments(survey, line, solved));
            var explored = new Explorer(worlds, options.Threads).Explore(level, options.Runs, options.Seed, options.MaxMoves);
            WriteExamples(explored, folder);
            var row = LabSummary.Row.Of(solved, explored);
            rows.Add(row);
            stdout.WriteLine(LabSummary.Line(row));
        }
        var summary = new LabSummary(rows, options.MaxMoves, options.Runs, options.Seed, options.Budget);
        string file = Path.Combine(folder, "summary.json"), table = Path.Combine(folder, "table.md");
        summary.Write(file);
        AtomicFile.Write(table, summary.Table());
        stdout.WriteLine();
        stdout.Write(summary.Table());
        stdout.WriteLine($"wrote {file} and {table} (scripts/lab-table puts the table into docs/LEVELS.md)");
        return rows.All(r => r.Moves is not null) ? 0 : 2;
    }

    // A full search first; where its budget runs out without a win, the quick one (the lines furthest along, the
    // first win), so that the summary says at least how a level can be won. The quick one stops at its first win, so
    // it gets a longer leash: on a busy machine the hardest level's needs more than a full search's budget.
    private SolveResult SolveForSummary(LevelWorlds worlds, int level, LabOptions options)
    {
        var solver = new Solver(worlds, options.Threads) { Progress = ShowProgress, Beam = options.Beam, FirstWin = options.FirstWin };
        var solved = solver.Solve(level, options.MaxMoves, options.Budget);
        if (solved.Solution is null && solved.OutOfTime && options.Beam == 0)
        {
            var quick = new Solver(worlds, options.Threads) { Progress = ShowProgress, Beam = QuickBeam, FirstWin = true };
            var again = quick.Solve(level, options.MaxMoves, options.Budget * QuickBudgetTimes);
            solved = again with { Seconds = solved.Seconds + again.Seconds, Played = solved.Played + again.Played };
        }
        ClearProgress();
        return solved;
    }

    /// <summary>The lines a quick search follows per depth when the full one ran out of time.</summary>
    public const int QuickBeam = 40;

    /// <summary>How many times the full search's budget the quick one that follows it may take.</summary>
    public const int QuickBudgetTimes = 3;

    private void PrintExplore(ExploreResult result, string folder)
    {
        var survey = result.Survey;
        stdout.WriteLine($"level {survey.Level} ({survey.Scene}): {result.Runs} random lines of 1 to {result.MaxMoves} moves (seed {result.Seed}) in {Fmt(result.WallSeconds)} s");
        var written = WriteExamples(result, folder);
        foreach (var o in result.Outcomes)
            stdout.WriteLine($"  {o.Outcome,-40} {o.Count,6} {Fmt(100.0 * o.Count / result.Runs),6} %   first: run {o.First.Run}{(written.TryGetValue(o.Outcome, out var f) ? ", " + f : "")}");
        stdout.WriteLine($"  share of played lines that win: {Fmt(100 * result.WinShare)} %");
    }

    // The first line of each outcome, as a solution file that replays it: SCENE-won.json, SCENE-lost-laser-lasergate.json.
    private static Dictionary<string, string> WriteExamples(ExploreResult result, string folder)
    {
        var files = new Dictionary<string, string>();
        foreach (var o in result.Outcomes)
        {
            if (o.Outcome == Explorer.Unplayable) continue;
            string file = Path.Combine(folder, $"{result.Survey.Scene}-{Slug(o.Outcome)}.json");
            var comments = new List<string>
            {
                $"Scene {result.Survey.Scene}: the first random line that ended \"{o.Outcome}\" (doorbound lab explore {result.Survey.Scene} --seed {result.Seed}, run {o.First.Run}).",
            };
            comments.AddRange(o.First.Moves.Select((m, i) => $"{i + 1}. {m}"));
            SolutionFile.Write(file, result.Survey.Scene, o.First.Steps, comments);
            files[o.Outcome] = file;
        }
        return files;
    }

    // Killers are named after objects of the content: only letters and digits of them reach a file name.
    private static string Slug(string outcome) =>
        string.Join("-", new string(outcome.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : ' ').ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static IEnumerable<string> Comments(LevelSurvey survey, Line line, SolveResult result)
    {
        yield return $"Scene {survey.Scene}: a shortest win found by the level lab (doorbound lab solve {survey.Scene}),";
        yield return $"{line.Moves.Count} move(s), won after {Fmt(line.Seconds)} s of game time.";
        foreach (var (m, i) in line.Moves.Select((m, i) => (m, i))) yield return $"{i + 1}. {m}";
    }

    private void ShowProgress(SolveProgress p)
    {
        if (!terminal) return;
        double rate = p.Seconds > 0 ? p.Played / p.Seconds : 0;
        lock (stderr) stderr.Write($"\r  depth {p.Depth}: {p.Played} played ({p.ToPlay} at this depth, {p.Open} open lines), {Fmt(rate)}/s, {Fmt(p.Seconds)} s   ");
    }

    private void ClearProgress()
    {
        if (terminal) lock (stderr) stderr.Write("\r" + new string(' ', 100) + "\r");
    }

    internal static string Fmt(double v) => v.ToString(v >= 100 ? "0" : "0.##", CultureInfo.InvariantCulture);
}
