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

    // Level 3: the wall pulled off the door starts the run, the laser is lowered into its way (its housing at the
    // character's height stops it short of the beam), and the wall is dragged back across the run and left in front of
    // it. Neither piece moved alone ends the level; the wall moved off and then the laser raised wins it.
    private const string WallAndLaserAcrossTheRun = """
        { "format": 1, "scene": "level3", "steps": [
          { "tap": [0, 7.282, 0] }, { "wait": 3.1166 },
          { "press": "/Wall" }, { "drag": { "x": 6 }, "over": 0.92 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.0333 },
          { "press": "/LaserGate" }, { "drag": { "y": 2 }, "over": 0.37 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.0333 },
          { "press": "/Wall" }, { "drag": { "x": -8.818 }, "over": 1 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.0333 },
          { "press": "/Wall" }, { "drag": { "x": -6 }, "over": 0.43 }, { "wait": 0.05 }, { "release": true } ] }
        """;

    [Theory]
    [InlineData("level1", WallBackAcrossTheRun)]
    [InlineData("level3", WallAndLaserAcrossTheRun)]
    public void A_run_held_up_by_pieces_that_the_next_moves_take_off_its_way_is_blocked_not_stuck(string scene, string steps)
    {
        int level = LevelSet.LevelOf(scene);
        var survey = LevelSurvey.Read(LabFixture.Worlds, level);
        var line = new Explorer(LabFixture.Worlds, threads: 2).Replay(survey, Solution.Parse(steps, "held-up.json").Steps);
        Assert.Equal($"{Explorer.Blocked}: runs without arriving", line.Outcome);
    }
}
