/*
 * Turns the arguments after "lab" into one search, exploration or full report, and into a process
 * exit code. Control runs one way: the arguments are parsed into an options object, the game
 * content is found and opened, a level given by index or name is resolved against it, and a
 * LabReport does the work and supplies the code. Bad arguments are refused before content is
 * looked for, so a typing error is reported even where no content is installed. The options can be
 * changed only from inside their own class; a caller that wants another budget gets a changed
 * copy.
 */
using System.Globalization;
using Doorbound.Engine.Content;

namespace Doorbound.Lab;

/// <summary>The lab's command line: solve, explore and all.</summary>
public static class LabCommand
{
    /// <summary>The lab's help text.</summary>
    public const string Usage = """
        Usage: doorbound lab solve LEVEL [--max-moves K] [--budget SECONDS] [--beam N] [--first] [--out FILE] [--threads N]
               doorbound lab explore LEVEL [--runs R] [--seed S] [--max-moves K] [--out FOLDER] [--threads N]
               doorbound lab all [--runs R] [--seed S] [--max-moves K] [--budget SECONDS] [--beam N] [--first] [--out FOLDER] [--threads N]

        LEVEL is a build index (1 is the first level) or a scene name such as high-door.
        solve    finds a shortest win (fewest moves, then least game time) and writes it as a solution file
                 (default lab-results/SCENE.json) that --input plays. --budget stops it after that much wall time;
                 --beam N follows only the N lines furthest along at each depth past the first move, and --first
                 stops at the first win found: both make it quicker, and the answer a win, not a proven shortest.
        explore  plays R random lines (default 200) and counts how they end: won, lost (by which killer), stuck
                 (the character's run never ends, and no one more move ends the level), blocked (stuck so, but one
                 more move ends it, won or lost), or waiting; the first line of each outcome is written to FOLDER.
        all      solves and explores every level of the build order and prints the summary table (each level's full
                 search gets --budget seconds, 120 unless told; one that runs out without a win gets the quick search,
                 for three times as long).
        """;

    /// <summary>Runs a lab command (args after "lab") and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The length test comes first because the pattern reads args[0]. Help that was asked for
        // goes to stdout with code 0; a bare "lab" prints the same text to stderr and returns the
        // usage code. Past this point args holds at least one entry, which Parse relies on.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            (args.Length == 0 ? stderr : stdout).WriteLine(Usage);
            return args.Length == 0 ? CommandLine.Usage64 : 0;
        }
        // Parse returns null exactly when it sets error. The property pattern below does not match
        // null, so the default budget can be applied before the null check. Infinity there means
        // no --budget was given, since Parse accepts only finite values: "all --budget 500" keeps
        // 500, plain "all" gets 120.
        var options = LabOptions.Parse(args, out string? error);
        // A whole build order searched without a limit could run for hours on the hardest levels.
        if (options is { Command: "all", Budget: double.PositiveInfinity }) options = options.WithBudget(LabOptions.AllBudget);
        if (options is null)
        {
            stderr.WriteLine("doorbound lab: " + error);
            return CommandLine.Usage64;
        }
        string content;
        LevelWorlds worlds;
        // Only these two exceptions become a one-line message and code 1; others pass through to
        // the caller.
        try
        {
            content = ContentRoot.Find();
            worlds = new LevelWorlds(content);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException)
        {
            stderr.WriteLine("doorbound lab: " + e.Message);
            return 1;
        }
        int? level = null;
        // The level can be resolved only once the content is open, as Find looks it up in worlds.
        // For "all" the name is null, so level stays null.
        if (options.Level is { } name)
        {
            level = worlds.Find(name, out string? problem);
            if (level is null)
            {
                stderr.WriteLine("doorbound lab: " + problem);
                return CommandLine.Usage64;
            }
        }
        // Progress redraws one line with carriage returns, so it is switched off when the error
        // stream is redirected to a file or pipe.
        var report = new LabReport(stdout, stderr, !Console.IsErrorRedirected);
        // The level is set for solve and explore: Parse demands one and a failed lookup has
        // already returned. The last arm can only be "all", as Parse lets no other command
        // through. A new command needs an arm here as well as a place in Parse.
        return options.Command switch
        {
            "solve" => report.Solve(worlds, level!.Value, options),
            "explore" => report.Explore(worlds, level!.Value, options),
            _ => report.All(worlds, options),
        };
    }
}

/// <summary>The lab's options as given on the command line.</summary>
public sealed class LabOptions
{
    /// <summary>solve, explore or all.</summary>
    public string Command { get; private init; } = "";

    /// <summary>The level as given (index or name); null for all.</summary>
    public string? Level { get; private init; }

    /// <summary>The most moves a search tries.</summary>
    public int MaxMoves { get; private set; } = 4;

    /// <summary>Wall-clock seconds a search may take.</summary>
    public double Budget { get; private set; } = double.PositiveInfinity;

    /// <summary>Random lines per level.</summary>
    public int Runs { get; private set; } = 200;

    /// <summary>Seed of the random lines.</summary>
    public int Seed { get; private set; } = 1;

    /// <summary>Where to write files: a solution file for solve, a folder otherwise.</summary>
    public string? Out { get; private set; }

    /// <summary>Open lines followed per depth beyond the first move; 0 follows them all.</summary>
    public int Beam { get; private set; }

    /// <summary>Stop at the first win found.</summary>
    public bool FirstWin { get; private set; }

    /// <summary>Worker threads; 0 for every core.</summary>
    public int Threads { get; private set; }

    /// <summary>Seconds of wall time lab all gives each level's full search unless told otherwise.</summary>
    public const double AllBudget = 120;

    /// <summary>These options with another budget.</summary>
    public LabOptions WithBudget(double seconds)
    {
        // The copy leaves this instance as it was; a shallow clone is enough because the
        // properties are strings and plain values.
        var o = (LabOptions)MemberwiseClone();
        o.Budget = seconds;
        return o;
    }

    /// <summary>Parses the arguments after "lab"; null with the reason when they are bad.</summary>
    public static LabOptions? Parse(string[] args, out string? error)
    {
        error = null;
        string command = args[0];
        if (command is not ("solve" or "explore" or "all"))
        {
            error = $"unknown lab command '{Engine.Logging.Printable.Clip(command)}' (solve, explore or all)";
            return null;
        }
        int i = 1;
        string? level = null;
        if (command != "all")
        {
            // A second argument that starts with "--" counts as a missing level, so "solve
            // --first" gets this message.
            if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"lab {command} needs a LEVEL: a build index or a scene name";
                return null;
            }
            level = args[1];
            i = 2;
        }
        var o = new LabOptions { Command = command, Level = level };
        for (; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--first" && command != "explore")
            {
                o.FirstWin = true;
                continue;
            }
            // The options below take a value, so the next argument is read with its name and the
            // extra i++ steps over it. In "--seed 5 --first", v is "5" and the loop goes on at
            // "--first". A name at the very end leaves v null, which the guards refuse.
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            i++;
            // Order matters: each accepting case stands before the same option's error case, which
            // is reached only when the value was refused. An option the command does not take,
            // such as --runs for solve, fails both guards and ends in default as unknown. A
            // repeated option keeps its last value.
            switch (a)
            {
                case "--beam" when command != "explore" && Whole(v, 1, 1_000_000, out int beam): o.Beam = beam; break;
                case "--beam" when command != "explore": error = $"--beam needs a whole number of lines, 1 or more (found '{v}')"; return null;
                case "--max-moves" when Whole(v, 1, 12, out int k): o.MaxMoves = k; break;
                // The invariant culture makes "0.5" read the same under every locale, and
                // exponents such as "1e2" (100) pass. NaN fails the test b > 0.
                case "--budget" when v is not null && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double b) && b > 0 && double.IsFinite(b): o.Budget = b; break;
                case "--runs" when command != "solve" && Whole(v, 1, 1_000_000, out int r): o.Runs = r; break;
                case "--seed" when command != "solve" && Whole(v, 0, int.MaxValue, out int s): o.Seed = s; break;
                case "--threads" when Whole(v, 1, 1024, out int t): o.Threads = t; break;
                case "--out" when v is { Length: > 0 }: o.Out = v; break;
                case "--max-moves": error = $"--max-moves needs a whole number of moves, 1 to 12 (found '{v}')"; return null;
                case "--budget": error = $"--budget needs seconds of wall time, more than 0 (found '{v}')"; return null;
                case "--runs" when command != "solve": error = $"--runs needs a whole number, 1 or more (found '{v}')"; return null;
                case "--seed" when command != "solve": error = $"--seed needs a whole number, 0 or more (found '{v}')"; return null;
                case "--threads": error = $"--threads needs a whole number, 1 or more (found '{v}')"; return null;
                case "--out": error = "--out needs a file or folder name"; return null;
                default: error = $"unknown option '{Engine.Logging.Printable.Clip(a)}' for lab {command} (see doorbound lab --help)"; return null;
            }
        }
        return o;
    }

    /// <summary>
    /// Digits only: signs, spaces and separators fail, as do null, empty text and numbers too large
    /// for an int. Both bounds are included, so "12" passes for --max-moves and "13" does not.
    /// After a false result n may still hold the out-of-range number, so use it only on true.
    /// </summary>
    private static bool Whole(string? v, int min, int max, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;
}
