using Doorbound.Engine.Input;
using Doorbound.Lab;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Lab;

/// <summary>
/// The lab over every level of the build order, as CI runs it: the lab wins each level and the win it found
/// replays to a win through the real executable; then an explorer run (random lines, and every line one change away
/// from the win) finds no soft-lock in a level not known to have one.
/// </summary>
public sealed class LabLevelTests
{
    /// <summary>
    /// The soft-locks known today: one line per level in Lab/SoftLocks/SCENE.json that leaves the level stuck. The list
    /// may only shrink: a level without a file that gets stuck fails, and so does a file whose line no longer sticks
    /// (the level was mended: delete the file).
    /// </summary>
    private static string SoftLock(string scene) => Path.Combine(AppContext.BaseDirectory, "Lab", "SoftLocks", scene + ".json");

    // The explorer run per level, and how many cores the lab takes from the rest of the suite.
    private const int Runs = 100;
    private const int Seed = 1;
    private const int Threads = 4;

    [Theory]
    [MemberData(nameof(LevelSet.Numbers), MemberType = typeof(LevelSet))]
    public void The_lab_wins_the_level_its_win_replays_in_the_game_and_no_new_soft_lock_is_near(int level)
    {
        var solver = new Solver(LabFixture.Worlds, Threads) { FirstWin = true, Beam = 40 };
        var solved = solver.Solve(level, maxMoves: 4, budgetSeconds: 240);
        string scene = solved.Survey.Scene;
        Assert.True(solved.Solution is not null,
            $"the lab found no win in {scene} ({solved.Played} candidates, {solved.Seconds:0.#} s{(solved.OutOfTime ? ", out of time" : "")})");

        string file = Path.Combine(LabFixture.Folder(), scene + ".json");
        SolutionFile.Write(file, scene, solved.Solution.Steps, []);
        var events = LabFixture.ReplayThroughGame(level, file, (int)solved.Solution.EndFrame + 120);
        Assert.Contains($"Level {level} completed!", events);
        Assert.DoesNotContain($"Level {level} failed!", events);

        var explorer = new Explorer(LabFixture.Worlds, Threads);
        if (File.Exists(SoftLock(scene)))
        {
            var known = explorer.Replay(solved.Survey, Solution.Parse(File.ReadAllText(SoftLock(scene)), scene + ".json").Steps);
            Assert.True(Explorer.KindOf(known.Outcome) == Explorer.Stuck,
                $"{scene}'s known soft-lock now ends \"{known.Outcome}\": delete Lab/SoftLocks/{scene}.json");
            return;
        }
        var random = explorer.Explore(level, Runs, Seed, maxMoves: 4);
        var near = explorer.PlayAround(solved.Survey, solved.Solution.Moves);
        var stuck = random.Outcomes.Where(o => Explorer.KindOf(o.Outcome) == Explorer.Stuck).Select(o => o.First)
            .Concat(near.Where(l => Explorer.KindOf(l.Outcome) == Explorer.Stuck)).FirstOrDefault();
        Assert.True(stuck is null, $"{scene} gets stuck ({stuck?.Outcome}) after: {string.Join("; ", stuck?.Moves ?? [])}; "
            + $"these steps replay it: {string.Join(" ", stuck?.Steps.Select(SolutionFile.Json) ?? [])}");
    }
}
