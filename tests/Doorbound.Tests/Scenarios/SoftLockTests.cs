using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Players;
using Doorbound.Game.Pieces;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// No resting place of a piece leaves the character stuck, running without ever arriving or resting without its
/// footing: wherever a move leaves a piece, the level is won, lost, or the character still waits, standing, for the
/// player's next move.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class SoftLockTests
{
    /// <summary>Every level with each of its draggable pieces (by path), for one stroke per piece and screen edge.</summary>
    public static TheoryData<int, string> Pieces
    {
        get
        {
            var data = new TheoryData<int, string>();
            foreach (int level in LevelSet.Numbers)
            {
                using var s = Scenario.Level(level, closeUp: false);
                foreach (var piece in s.World.FindAll<MoveAxis>())
                    if (piece.MovesAlong != MoveAxis.Axis.z) data.Add(level, piece.Owner.Path);
            }
            return data;
        }
    }

    // A stroke toward the edge of the screen, at the pace of a hand, as the first move of the level: the pointer
    // ends in the margin where it no longer moves the piece, so the piece stops wherever the last step inside left it.
    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_stroke_toward_either_screen_edge_never_leaves_the_character_stuck(int level, string piece)
    {
        foreach (float edge in new[] { 0.01f, 0.99f })
            foreach (float over in new[] { 0.2f, 0.6f })
            {
                using var s = Scenario.Level(level, closeUp: false);
                var axis = s.Get<MoveAxis>(piece).MovesAlong;
                var camera = s.World.MainCamera!;
                s.Wait(0.5f);
                var at = camera.WorldToViewportPoint(s.Object(piece).Position);
                var end = camera.ViewportToWorldPoint(axis == MoveAxis.Axis.x
                    ? new Vec3(edge, at.Y, -camera.Owner.Position.Z)
                    : new Vec3(at.X, edge, -camera.Owner.Position.Z));
                if (axis == MoveAxis.Axis.x) s.Drag(piece, x: end.X, over: over);
                else s.Drag(piece, y: end.Y, over: over);
                s.World.StepUntil(() => Ended(s, level), 1200);
                float x = end.X, y = end.Y, time = over;
                void StuckBy(Scenario r)
                {
                    r.Wait(0.5f);
                    if (axis == MoveAxis.Axis.x) r.Drag(piece, x: x, over: time);
                    else r.Drag(piece, y: y, over: time);
                }
                Assert.True(Ended(s, level) || Stuck(s) is null || (!Runs(s) && Recovers(level, StuckBy, piece, axis)),
                    $"{piece} stroked to {(edge < 0.5f ? "the low" : "the high")} edge over {over} s stopped at {s.Object(piece).Position}: "
                    + $"{Stuck(s)}, and no further stroke of it helps");
            }
    }

    // The recorded solution with its last drag ended anywhere along the piece's rail, in the drag's direction:
    // short of where the solution leaves the piece (a hand that stops early, or a stroke into the margin, which
    // leaves the piece at the pointer's last place inside), there, or on to the rail's end.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_last_move_of_a_solution_ended_anywhere_on_its_rail_never_leaves_the_character_stuck(int level)
    {
        string file = LevelSet.Solution(level);
        var steps = Solution.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", file)), file).Steps;
        int last = Enumerable.Range(0, steps.Count - 1).LastOrDefault(i => steps[i] is PressStep { Tap: false, Path: not null } && steps[i + 1] is DragStep, -1);
        if (last < 0) return; // a solution that ends in a tap has no drag to end elsewhere
        string piece = ((PressStep)steps[last]).Path!;
        var drag = (DragStep)steps[last + 1];
        var before = steps.Take(last).ToList();
        var (from, railEnd, axis) = Rail(level, before, piece, drag);
        var stuck = new List<string>();
        float step = 0.15f * MathF.Sign(railEnd - from);
        for (float at = from + step; MathF.Abs(at - from) <= MathF.Abs(railEnd - from) + 1e-3f; at += step)
        {
            using var s = Scenario.Level(level, closeUp: false);
            s.Play($"play {file} up to its last press", before);
            if (axis == MoveAxis.Axis.x) s.Drag(piece, x: at, over: 0.4f);
            else s.Drag(piece, y: at, over: 0.4f);
            s.World.StepUntil(() => Ended(s, level), 600);
            float to = at;
            void StuckBy(Scenario r)
            {
                r.Play("play up to the last press", before);
                if (axis == MoveAxis.Axis.x) r.Drag(piece, x: to, over: 0.4f);
                else r.Drag(piece, y: to, over: 0.4f);
            }
            if (!Ended(s, level) && Stuck(s) is { } why && (Runs(s) || !Recovers(level, StuckBy, piece, axis)))
                stuck.Add($"{piece} at {s.Object(piece).Position}: {why}, and no further stroke of it helps");
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    // A character that a piece shoved but left on its feet's ground, short of an edge, waits for the next shove:
    // the same moves are played again, then one more stroke of that piece to either end of its rail, and it is
    // stuck for good only if neither ends the level or sets it waiting, standing. A character that runs in place
    // is stuck whatever might free it: the player did nothing wrong and sees nothing to do.
    private static bool Recovers(int level, Action<Scenario> stuckBy, string piece, MoveAxis.Axis axis)
    {
        foreach (float edge in new[] { 0.01f, 0.99f })
        {
            using var s = Scenario.Level(level, closeUp: false);
            stuckBy(s);
            s.World.Step(60);
            var camera = s.World.MainCamera!;
            var vp = camera.WorldToViewportPoint(s.Object(piece).Position);
            var end = camera.ViewportToWorldPoint(axis == MoveAxis.Axis.x
                ? new Vec3(edge, vp.Y, -camera.Owner.Position.Z)
                : new Vec3(vp.X, edge, -camera.Owner.Position.Z));
            if (axis == MoveAxis.Axis.x) s.Drag(piece, x: end.X, over: 0.6f);
            else s.Drag(piece, y: end.Y, over: 0.6f);
            s.World.StepUntil(() => Ended(s, level), 600);
            if (Ended(s, level) || Stuck(s) is null) return true;
        }
        return false;
    }

    // Where the piece stands when the solution's last press comes, and the end of its rail in the drag's direction
    // (the pointer's last place inside the margin, through the level's own camera).
    private static (float From, float RailEnd, MoveAxis.Axis Axis) Rail(int level, IReadOnlyList<SolutionStep> before, string piece, DragStep drag)
    {
        using var s = Scenario.Level(level, closeUp: false);
        s.Play("play up to the last press", before);
        var axis = s.Get<MoveAxis>(piece).MovesAlong;
        var p = s.Object(piece).Position;
        float from = axis == MoveAxis.Axis.x ? p.X : p.Y;
        float to = (axis == MoveAxis.Axis.x ? drag.X : drag.Y) ?? from;
        var camera = s.World.MainCamera!;
        float margin = s.Get<MoveAxis>(piece).ScreenMargin + 0.001f;
        var vp = camera.WorldToViewportPoint(p);
        float edge = to > from ? 1 - margin : margin;
        var end = camera.ViewportToWorldPoint(axis == MoveAxis.Axis.x
            ? new Vec3(edge, vp.Y, -camera.Owner.Position.Z)
            : new Vec3(vp.X, edge, -camera.Owner.Position.Z));
        return (from, axis == MoveAxis.Axis.x ? end.X : end.Y, axis);
    }

    public static TheoryData<int> Levels => LevelSet.Numbers;

    // The lift stopped a few hundredths short of the ledge it carries the character to: the character either
    // waits (the lip hides the door) or climbs the ledge's ramped edge and walks on to the door.
    [Theory]
    [InlineData("lift", 2.69f)]
    [InlineData("lift", 2.70f)]
    [InlineData("lift", 2.715f)]
    [InlineData("lift", 2.73f)]
    [InlineData("lift", 2.745f)]
    [InlineData("high-door", 2.70f)]
    [InlineData("high-door", 2.72f)]
    [InlineData("high-door", 2.74f)]
    public void A_lift_left_just_short_of_the_ledge_keeps_the_character_waiting_or_lets_it_across(string scene, float liftY)
    {
        int level = LevelSet.LevelOf(scene);
        using var s = Scenario.Level(level, closeUp: false);
        s.Wait(0.5f);
        if (scene == "high-door") s.Drag("/Gate", y: 6.9f, name: "raise the gate off the door");
        s.Drag("/Lift", y: liftY, over: 0.8f);
        s.World.StepUntil(() => Ended(s, level), 600);
        Assert.True(Ended(s, level) || Stuck(s) is null, $"the lift at {s.Object("/Lift").Position}: {Stuck(s)}");
    }

    // A level that is neither won nor lost is stuck when the character runs without arriving, or rests without
    // standing (a contact that ended took its footing, and only a fresh landing gives it back): it never looks again.
    private static string? Stuck(Scenario s)
    {
        var player = s.Get<Player>("/Character");
        var at = s.Object("/Character").Position;
        if (player.IsRunning) return $"the character runs in place at {at}";
        if (!player.Standing && !player.IsDead) return $"the character rests at {at} and never finds its feet";
        return null;
    }

    private static bool Runs(Scenario s) => s.Get<Player>("/Character").IsRunning;

    private static bool Ended(Scenario s, int level) =>
        s.Events.Contains($"Level {level} completed!") || s.Events.Contains($"Level {level} failed!");
}
