using System.Text;
using Doorbound.Editor.Model;
using Doorbound.Lab;

namespace Doorbound.Editor.Proof;

/// <summary>What the lab found for a level: its shortest win (null: none within MaxMoves), and how its random lines ended.</summary>
public sealed record LevelProof(Level Level, int MaxMoves, IReadOnlyList<Move>? Moves, IReadOnlyList<Engine.Input.SolutionStep>? Steps,
    int Explored, int Stuck, double Seconds, string? Problem)
{
    /// <summary>The solution file kept beside the level saved under name (null without a win): it replays with --input.</summary>
    public string? SolutionText(string name) => Steps is { } steps
        ? SolutionFile.Text(PlayFile.SceneName(name), steps,
            [$"{name}: won in {Moves!.Count} move{(Moves.Count == 1 ? "" : "s")}, the shortest win the lab found. Play it with",
             $"doorbound play {name}.json --input {name}{LevelFiles.SolutionSuffix}"])
        : null;

    /// <summary>What the editor says of it.</summary>
    public string Summary => Problem is { } p ? "Not proven: " + p
        : (Moves?.Count is { } n ? $"Proven: won in {n} move{(n == 1 ? "" : "s")}" : $"No solution within {MaxMoves} moves")
          + (Explored > 0 ? $"; {Stuck} of {Explored} random lines got stuck" : "; nothing in it can be moved") + $" ({Seconds:0.0} s)";
}

/// <summary>
/// Proves a level on a worker thread: the lab's solver looks for its shortest win and its explorer plays random lines
/// to count those that get stuck. The level is played from the text it was given, as `doorbound play` opens it (with
/// its close-up), so a solution found here replays there with --input.
/// </summary>
public sealed class LevelProver
{
    /// <summary>The most moves the search tries before it says there is no solution.</summary>
    public const int MaxMoves = 4;

    /// <summary>How many random lines the explorer plays for the stuck count.</summary>
    public const int Runs = 24;

    /// <summary>The longest the search may take, in seconds of wall time.</summary>
    public const double Budget = 90;

    private readonly string _contentRoot;
    private Task<LevelProof>? _running;
    private volatile string _progress = "";

    /// <summary>A prover over the game's content folder.</summary>
    public LevelProver(string contentRoot) => _contentRoot = contentRoot;

    /// <summary>Whether a proof is being worked out.</summary>
    public bool Running => _running is { IsCompleted: false };

    /// <summary>How the running proof is going, in a few words.</summary>
    public string Progress => _progress;

    /// <summary>The last proof finished, or null.</summary>
    public LevelProof? Last { get; private set; }

    /// <summary>Starts proving the level, saved as text under name, on a worker thread; false while one is running.</summary>
    public bool Start(Level level, string name, string text, int threads = 0)
    {
        if (Running) return false;
        var bytes = Encoding.UTF8.GetBytes(text);
        _progress = "Proving: opening the level";
        // One core is left to the window, so that the editor keeps drawing while the lab plays.
        if (threads <= 0) threads = Math.Max(1, Environment.ProcessorCount - 1);
        _running = Task.Run(() => Prove(level, name, bytes, threads));
        return true;
    }

    /// <summary>The proof once it is done (it becomes Last), else null; waits up to timeout for it.</summary>
    public LevelProof? Take(TimeSpan timeout = default)
    {
        if (_running is null) return null;
        if (!_running.Wait(timeout)) return null;
        Last = _running.Result;
        _running = null;
        return Last;
    }

    /// <summary>Proves the level on this thread.</summary>
    public LevelProof Prove(Level level, string name, byte[] text, int threads = 0)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            string scene = PlayFile.SceneName(name);
            var worlds = new LevelWorlds(_contentRoot, scene, name + ".json", text);
            int index = worlds.LevelCount;
            var solver = new Solver(worlds, threads)
            {
                Progress = p => _progress = $"Proving: {p.Depth} move{(p.Depth == 1 ? "" : "s")} deep, {p.Played} lines played",
            };
            var solved = solver.Solve(index, MaxMoves, Budget);
            _progress = "Proving: playing random lines";
            // Where nothing can be moved there are no random lines to play.
            var explored = solved.Survey.Moves.Any() ? new Explorer(worlds, threads).Explore(index, Runs, seed: 1, MaxMoves) : null;
            return new LevelProof(level, MaxMoves, solved.Solution?.Moves, solved.Solution?.Steps, explored?.Played ?? 0, explored?.Count(Explorer.Stuck) ?? 0,
                clock.Elapsed.TotalSeconds, solved.OutOfTime && solved.Solution is null ? $"the search ran out of its {Budget:0} s" : null);
        }
        catch (Exception e)
        {
            // A worker's failure is the proof's answer, shown in the editor; it never takes the game down.
            return new LevelProof(level, MaxMoves, null, null, 0, 0, clock.Elapsed.TotalSeconds, e is Engine.Content.ContentException ? e.Message : $"{e.GetType().Name}: {e.Message}");
        }
    }
}
