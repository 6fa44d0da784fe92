/*
 * Exercises the solver at three depths: as a separate process whose solution file is then replayed
 * in the game, through LabCommand.Run with captured output, and by calling Solver directly. The
 * process test covers the whole path from command line to won level; the in-process ones check
 * exit codes, messages and the search result.
 */
using Doorbound.Lab;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Lab;

/// <summary>lab solve through the real executable: what it prints, the solution file it writes, and that the file wins.</summary>
public sealed class LabSolveTests
{
    [Fact]
    public void Solving_level_1_finds_one_drag_whose_file_wins_the_level_in_the_game()
    {
        string folder = LabFixture.Folder();
        string file = Path.Combine(folder, "level1.json");
        // Two moves are allowed although one is enough, so the output must show that the shorter
        // win was chosen.
        var run = GameProcess.Run(["lab", "solve", "level1", "--max-moves", "2", "--threads", "2", "--out", file], folder, TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Contains("solved in 1 move(s)", run.Stdout);
        Assert.Contains("drag /Wall to x = ", run.Stdout);
        // The written file is played from the loader for 900 frames, fifteen seconds, in a process
        // of its own.
        var events = LabFixture.ReplayThroughGame(1, file, 900);
        Assert.Contains("Level 1 completed!", events);
        Assert.DoesNotContain("Level 1 failed!", events);
    }

    [Fact]
    public void A_level_that_needs_two_moves_has_no_solution_within_one()
    {
        var stdout = new StringWriter();
        int code = LabCommand.Run(["solve", "level3", "--max-moves", "1", "--threads", "2"], stdout, new StringWriter());

        // Exit code 2 reports a search that ended without a win, and the message repeats the limit
        // that was given.
        Assert.Equal(2, code);
        Assert.Contains("no solution within 1 moves", stdout.ToString());
    }

    [Fact]
    public void The_full_search_finds_the_same_shortest_win_on_one_thread_and_on_four()
    {
        int level = Doorbound.Tests.Levels.LevelSet.LevelOf("level3");
        // FirstWin is left unset, so the search is not told to stop at the first win it meets,
        // which could depend on thread timing.
        var one = new Solver(LabFixture.Worlds, threads: 1).Solve(level, maxMoves: 2);
        var four = new Solver(LabFixture.Worlds, threads: 4).Solve(level, maxMoves: 2);

        Assert.True(one.Complete && one.Solution is not null, "level3 has a proven shortest win of 2 moves");
        // Moves are compared as joined text and then by end frame, so two different wins of equal
        // length would not pass as the same.
        Assert.Equal(string.Join(" | ", one.Solution!.Moves), string.Join(" | ", four.Solution!.Moves));
        Assert.Equal(one.Solution.EndFrame, four.Solution.EndFrame);
    }

    /// <summary>
    /// The expected texts are only beginnings: those listing levels stop before the part that grows
    /// with the build order. An option given without a value is reported as found ''.
    /// </summary>
    [Theory]
    [InlineData(new[] { "solve" }, "lab solve needs a LEVEL: a build index or a scene name")]
    [InlineData(new[] { "solve", "99" }, "no level 99: the build order has levels 1 to ")]
    [InlineData(new[] { "solve", "nowhere" }, "no level named 'nowhere' (the levels are level1, level2, ")]
    [InlineData(new[] { "solve", "1", "--max-moves", "0" }, "--max-moves needs a whole number of moves, 1 to 12 (found '0')")]
    [InlineData(new[] { "solve", "1", "--budget", "-3" }, "--budget needs seconds of wall time, more than 0 (found '-3')")]
    [InlineData(new[] { "solve", "1", "--runs", "5" }, "unknown option '--runs' for lab solve")]
    [InlineData(new[] { "explore", "1", "--runs" }, "--runs needs a whole number, 1 or more (found '')")]
    [InlineData(new[] { "frobnicate" }, "unknown lab command 'frobnicate' (solve, explore or all)")]
    public void A_bad_lab_command_line_is_refused_with_what_is_wrong(string[] args, string message)
    {
        var stderr = new StringWriter();
        int code = LabCommand.Run(args, new StringWriter(), stderr);

        // Bad arguments give the usage exit code, and the reason goes to the error writer behind
        // the command's prefix.
        Assert.Equal(Doorbound.CommandLine.Usage64, code);
        Assert.StartsWith("doorbound lab: " + message, stderr.ToString());
    }
}
