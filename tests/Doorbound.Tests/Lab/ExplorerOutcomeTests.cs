using Doorbound.Engine.Input;
using Doorbound.Lab;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Lab;

/// <summary>How the explorer sorts the end of a line the character never finishes.</summary>
public sealed class ExplorerOutcomeTests
{
    // Level 1: the wall pulled off the door starts the run, then is dragged back across the running character and left
    // there; the run presses into it for ever, until the player drags the wall away again.
    private const string WallBackAcrossTheRun = """
        { "format": 1, "scene": "level1", "steps": [
          { "tap": [0, 7.282, 0] }, { "wait": 1.5166 },
          { "press": "/Wall" }, { "drag": { "x": 4 }, "over": 0.68 }, { "wait": 0.05 }, { "release": true },
          { "wait": 2 },
          { "press": "/Wall" }, { "drag": { "x": -2 }, "over": 0.68 }, { "wait": 0.05 }, { "release": true },
          { "wait": 11.0333 },
          { "press": "/Wall" }, { "drag": { "x": -4 }, "over": 0.36 }, { "wait": 0.05 }, { "release": true } ] }
        """;

    [Fact]
    public void A_run_held_up_by_a_piece_one_more_drag_moves_off_is_blocked_not_stuck()
    {
        int level = LevelSet.LevelOf("level1");
        var survey = LevelSurvey.Read(LabFixture.Worlds, level);
        var line = new Explorer(LabFixture.Worlds, threads: 2).Replay(survey, Solution.Parse(WallBackAcrossTheRun, "held-up.json").Steps);
        Assert.Equal($"{Explorer.Blocked}: runs without arriving", line.Outcome);
    }
}
