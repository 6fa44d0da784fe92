using Doorbound.Engine.Content;
using Doorbound.Lab;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Lab;

/// <summary>
/// A worker's worlds share what a rebuild need not redo (the parsed content, what the first clean build of a scene
/// proved); a playout must still come out the same whatever that worker played before it.
/// </summary>
public sealed class PlayoutIsolationTests
{
    [Theory]
    [InlineData("gauntlet")]
    [InlineData("combo-stop-patrol")]
    public void A_line_plays_frame_for_frame_the_same_on_a_fresh_worker_and_after_other_lines(string scene)
    {
        // A kit of its own: the first line below is the first world this thread builds from it, checks and all.
        var worlds = new LevelWorlds(ContentRoot.Find(null, AppContext.BaseDirectory));
        int level = LevelSet.LevelOf(scene);
        var survey = LevelSurvey.Read(worlds, level);
        var player = new LinePlayer(worlds, survey);
        var root = player.Root();
        var moves = survey.Moves.Where(m => Solver.Worth(survey, root, m)).ToList();
        var line = root.With(moves[moves.Count / 2]);
        var fresh = Trace(worlds, level, line);

        foreach (var other in new[] { moves[0], moves[^1] }) player.Play(root.With(other).With(moves[1]));
        var after = Trace(worlds, level, line);

        Assert.True(fresh.Count > 120, $"{scene}: the line ended after {fresh.Count} frames");
        Assert.Equal(fresh, after);
    }

    // The level's state every frame of the line and two seconds after it, finely rounded.
    private static List<ulong> Trace(LevelWorlds worlds, int level, Line line)
    {
        var play = new Playout(worlds, level, line.Steps);
        var trace = new List<ulong>();
        long end = long.MaxValue;
        while (play.Frames < end && play.Step())
        {
            if (play.Loaded) trace.Add(play.Fingerprint(0.0005f));
            if (end == long.MaxValue && play.Steps.Count > 0 && play.LastAction > 0) end = play.LastAction + 120;
        }
        return trace;
    }
}
