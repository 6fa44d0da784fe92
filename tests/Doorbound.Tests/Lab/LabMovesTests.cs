/*
 * Checks that the moves LevelSurvey reads from a level, and the lines Explorer and Solver build
 * from them, behave as described when played. The first tests drive a Playout directly and look at
 * the pieces in its world. The later ones take a line found by a search, play it again by another
 * route, and require the same outcome and time.
 */
using Doorbound.Engine.Input;
using Doorbound.Game.Pieces;
using Doorbound.Game.Portals;
using Doorbound.Lab;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Lab;

/// <summary>The moves the lab reads from a level, played in the level itself.</summary>
public sealed class LabMovesTests
{
    [Theory]
    [MemberData(nameof(LevelSet.Numbers), MemberType = typeof(LevelSet))]
    public void The_opening_tap_presses_no_piece_and_no_portal(int level)
    {
        // Compares two worlds of the same level after up to 90 frames, one with the opening tap
        // and one without. Pieces that move by themselves do so in both, so a difference can only
        // come from the tap.
        var survey = LevelSurvey.Read(LabFixture.Worlds, level);
        var tapped = new Playout(LabFixture.Worlds, level, [survey.Opening]);
        var alone = new Playout(LabFixture.Worlds, level, []);
        foreach (var p in new[] { tapped, alone })
            while (p.Frames < 90 && p.Step()) { }

        Assert.Equal(Held(alone), Held(tapped));
        Assert.Equal(Switched(alone), Switched(tapped));
        Assert.NotNull(tapped.World.FindFirst<Doorbound.Game.Cameras.DistanceCamera>());
    }

    [Theory]
    [InlineData(1, "/Wall")]
    [InlineData(2, "/Gate")]
    public void A_drag_to_a_rail_end_gets_there_and_a_stroke_into_the_margin_stops_short_of_the_pointer(int level, string piece)
    {
        var survey = LevelSurvey.Read(LabFixture.Worlds, level);
        var rail = survey.Rails.Single(r => r.Piece == piece);
        // A long rail keeps its ends well away from the start, so a piece that hardly moved cannot
        // pass the one-unit check below.
        Assert.True(rail.Hi - rail.Lo > 4, $"{piece}'s rail is {rail.Lo} to {rail.Hi}");
        foreach (var (to, mark) in rail.Places.Where(p => p.Mark is RailMark.End or RailMark.PastEdge))
        {
            // Each place gets a fresh playout, because the drag's steps are worked out from
            // rail.Start and would be off if an earlier drag had moved the piece.
            var play = new Playout(LabFixture.Worlds, level, [survey.Opening]);
            play.PlayToEnd();
            // Lets the level run 300 frames, five seconds, after the opening before the piece is
            // taken.
            play.SettleFrames(300);
            play.Continue(LevelSurvey.StepsOf(new DragMove(piece, rail.Axis, to, mark), rail.Start), 0);
            play.PlayToEnd();
            var moved = play.World.FindObject(piece)!;
            float at = rail.Axis == MoveAxis.Axis.x ? moved.Position.X : moved.Position.Y;
            if (mark == RailMark.End)
            {
                Assert.True(MathF.Abs(at - to) < 0.05f, $"{piece} dragged to its rail's end {to} is at {at}");
            }
            else
            {
                // The side of the start the stroke aims at picks the end to expect. With a rail
                // from -3 to 3 and a start of 0, a stroke to -5 expects -3, and passes if the
                // piece stops above -3.05 and below -2.
                float end = to < rail.Start ? rail.Lo : rail.Hi;
                Assert.True(at > rail.Lo - 0.05f && at < rail.Hi + 0.05f, $"{piece} stroked to {to} went past its rail ({rail.Lo} to {rail.Hi}) to {at}");
                Assert.True(MathF.Abs(at - end) < 1f, $"{piece} stroked toward {to} stopped at {at}, far from its rail's end {end}");
            }
        }
    }

    [Fact]
    public void A_random_line_played_move_by_move_replays_the_same_from_its_written_steps()
    {
        var explorer = new Explorer(LabFixture.Worlds, threads: 2);
        var result = explorer.Explore(LevelSet.LevelOf("level12"), runs: 40, seed: 3, maxMoves: 4);
        // Requires some variety, so the loop below does not pass on a single kind of ending;
        // unplayable lines count here but are not replayed.
        Assert.True(result.Outcomes.Count >= 3, string.Join(", ", result.Outcomes.Select(o => o.Outcome)));
        foreach (var o in result.Outcomes.Where(o => o.Outcome != Explorer.Unplayable))
        {
            // The steps go through the file text and the parser, so precision lost in writing
            // would show up as another outcome or time.
            var again = explorer.Replay(result.Survey, Solution.Parse(SolutionFile.Text("level12", o.First.Steps, []), "again.json").Steps);
            Assert.Equal(o.Outcome, again.Outcome);
            Assert.Equal(o.First.Seconds, again.Seconds);
        }
    }

    [Fact]
    public void A_win_the_solver_found_played_move_by_move_wins_in_the_same_frame()
    {
        var solved = new Solver(LabFixture.Worlds, threads: 2) { FirstWin = true }.Solve(LevelSet.LevelOf("high-door"), maxMoves: 2);
        Assert.NotNull(solved.Solution);
        // Two moves are needed for the test to cover the join between one move and the next.
        Assert.Equal(2, solved.Solution.Moves.Count);

        // Play gets the moves, not the solver's steps, and works the steps out anew; the last
        // assertion compares both as file text.
        var again = new Explorer(LabFixture.Worlds, threads: 2).Play(solved.Survey, solved.Solution.Moves);
        Assert.Equal(Explorer.Won, again.Outcome);
        Assert.Equal(solved.Solution.Seconds, again.Seconds);
        Assert.Equal(SolutionFile.Text("high-door", solved.Solution.Steps, []), SolutionFile.Text("high-door", again.Steps, []));
    }

    /// <summary>
    /// Target positions in FindAll order; two worlds of one level can be compared entry by entry.
    /// </summary>
    private static List<(float, float)> Held(Playout p) =>
        p.World.FindAll<MoveAxis>().Select(m => (m.Target.X, m.Target.Y)).ToList();

    private static List<bool> Switched(Playout p) => p.World.FindAll<Portal>().Select(x => x.Enabled).ToList();
}
