using System.Globalization;
using System.Text;
using System.Text.Json;
using Doorbound.Engine.Storage;

namespace Doorbound.Lab;

/// <summary>The lab's summary over the build order: one row per level, as a table and as the JSON the docs' table is made from.</summary>
public sealed class LabSummary(IReadOnlyList<LabSummary.Row> rows, int maxMoves, int runs, int seed, double budget)
{
    /// <summary>One level's figures.</summary>
    public sealed record Row(int Level, string Scene, int? Moves, double? GameSeconds, double SolveSeconds, bool Complete,
        int Runs, int Won, int Lost, int Stuck, int Blocked, int Waiting, int Unplayable, double WinShare, IReadOnlyList<string> StuckKinds)
    {
        /// <summary>The row of a level from its search and its explorer run.</summary>
        public static Row Of(SolveResult solved, ExploreResult explored) => new(
            solved.Survey.Level, solved.Survey.Scene, solved.Solution?.Moves.Count, solved.Solution?.Seconds, solved.Seconds, solved.Complete,
            explored.Runs, explored.Count(Explorer.Won), explored.Count(Explorer.Lost), explored.Count(Explorer.Stuck), explored.Count(Explorer.Blocked),
            explored.Count(Explorer.Waiting), explored.Count(Explorer.Unplayable), explored.WinShare,
            explored.Outcomes.Where(o => Explorer.KindOf(o.Outcome) == Explorer.Stuck).Select(o => o.Outcome).ToList());
    }

    /// <summary>The rows in build order.</summary>
    public IReadOnlyList<Row> Rows => rows;

    /// <summary>A row as one line of progress.</summary>
    public static string Line(Row r) =>
        $"level {r.Level} ({r.Scene}): " + (r.Moves is { } m ? $"{m} move(s), {Num(r.GameSeconds!.Value)} s of game time" : "no solution")
        + $", solved in {Num(r.SolveSeconds)} s; {r.Runs} random lines: {r.Won} won, {r.Lost} lost, {r.Stuck} stuck, {r.Blocked} blocked, {r.Waiting} waiting"
        + (r.Unplayable > 0 ? $", {r.Unplayable} unplayable" : "");

    /// <summary>The table, in Markdown.</summary>
    public string Table()
    {
        var s = new StringBuilder();
        s.Append("| # | level | shortest moves | game time (s) | time to solve (s) | won | lost | stuck | blocked | waiting | random wins |\n");
        s.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var r in rows)
            s.Append($"| {r.Level} | {r.Scene} | {(r.Moves is { } m ? m.ToString(CultureInfo.InvariantCulture) : "none")}{(r.Complete ? "" : "*")} | {(r.GameSeconds is { } g ? Num(g) : "")} | {Num(r.SolveSeconds)} | {r.Won} | {r.Lost} | {r.Stuck} | {r.Blocked} | {r.Waiting} | {Num(100 * r.WinShare)} % |\n");
        return s.ToString();
    }

    /// <summary>Writes the summary as JSON (the folder made if need be).</summary>
    public void Write(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        var doc = new { format = 1, maxMoves, runs, seed, budgetSeconds = double.IsFinite(budget) ? budget : (double?)null, levels = rows };
        AtomicFile.Write(path, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }) + "\n");
    }

    private static string Num(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
