using Doorbound.Engine.Input;
using Doorbound.Game.Enemies;
using Doorbound.Game.Pieces;
using Doorbound.Lab;
using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Lab;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// Lines of play that the level lab's explorer found stuck, or won by a short cut, replayed on the levels as they
/// are now: each ends in a win, or leaves the character standing and waiting for a move that still helps.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LabFindingsTests
{
    // A lift lowered as far as it goes used to leave the character on the floor under it, its footing lost as the
    // lift's contact ended, so that it never looked again; the lift now hangs over a drop and takes it along.
    [Theory]
    [InlineData("lift")]
    [InlineData("lookout")]
    public void A_lift_lowered_to_the_end_of_its_rail_keeps_the_character_on_it(string scene)
    {
        int level = LevelSet.LevelOf(scene);
        using var s = Scenario.Level(level, closeUp: false);
        s.Wait(0.5f)
         .Drag("/Lift", y: -0.95f, over: 0.6f, name: "lower the lift to the end of its rail")
         .Wait(2)
         .Then("the character rides it, standing", () =>
         {
             var player = s.Get<Player>("/Character");
             Assert.True(player.Standing && !player.IsDead, $"the character at {s.Object("/Character").Position}");
             Assert.InRange(s.Object("/Character").Position.Y - s.Object("/Lift").Position.Y, 1.1f, 1.2f);
         });
        if (scene == "lift")
            s.Drag("/Lift", y: 2.8f, over: 1, name: "raise it to the ledge")
             .Until("the level is won", () => s.Events.Contains($"Level {level} completed!"), withinSeconds: 8);
    }

    // Raised straight to the top of its rail, the lift carried the character over the guard's line of fire: it saw
    // the door from up there and ran to it through the air, winning in one move, or ran onto the laser's housing and
    // ran in place there. From high above the ledge it now sees no door and waits for the lift to come down.
    [Fact]
    public void In_the_lookout_the_lift_raised_to_the_top_of_its_rail_carries_the_character_up_to_wait_there()
    {
        int level = LevelSet.LevelOf("lookout");
        using var s = Scenario.Level(level, closeUp: false);
        s.Wait(0.5f)
         .Drag("/Lift", y: 6.95f, over: 0.74f, name: "raise the lift to the top of its rail")
         .Wait(6)
         .Then("nothing is won or lost, and the character stands on the lift", () =>
         {
             Assert.Equal(new[] { $"Level {level} started" }, s.Events);
             var player = s.Get<Player>("/Character");
             Assert.True(player.Standing && !player.IsRunning, $"the character at {s.Object("/Character").Position}");
             Assert.False(s.Get<SimpleEnemy>("/Guard").IsDead);
         });
    }

    // A wall dragged back at the character shoved it, and a character a piece has touched never looks again on flat
    // ground; the character now stands beyond the wall's reach.
    [Theory]
    [InlineData("combo-trap-patrol")]
    [InlineData("combo-trooper-laser")]
    public void The_wall_dragged_back_at_the_character_never_reaches_it(string scene)
    {
        int level = LevelSet.LevelOf(scene);
        using var s = Scenario.Level(level, closeUp: false);
        var start = s.Object("/Character").Position;
        s.Wait(0.5f)
         .Drag("/Wall", x: -8.5f, over: 0.5f, name: "drag the wall at the character, as far as it goes")
         .Wait(1)
         .Then("the character stands where it stood", () =>
         {
             Assert.Equal(start.X, s.Object("/Character").Position.X, 2);
             Assert.True(s.Get<Player>("/Character").Standing);
         });
    }

    // The piece that hides the door on the ledge used to be a wall that could be dragged over the lift; the lift raised
    // into it pinned the character in the air under it, off its feet, and no move won any more. Wherever the player
    // leaves the ledge's pieces, the lift carried to the top of its rail and back to the ledge keeps the character on
    // its feet (or the level ends).
    [Theory]
    [InlineData("high-door")]
    [InlineData("gauntlet")]
    public void The_lift_raised_under_the_ledge_pieces_wherever_they_stand_keeps_the_character_on_its_feet(string scene)
    {
        int level = LevelSet.LevelOf(scene);
        var survey = LevelSurvey.Read(LabFixture.Worlds, level, closeUp: false);
        foreach (var rail in survey.Rails.Where(r => r.Piece != "/Lift"))
            foreach (var (at, _) in rail.Places)
            {
                using var s = Scenario.Level(level, closeUp: false);
                s.Wait(0.5f);
                if (rail.Axis == MoveAxis.Axis.x) s.Drag(rail.Piece, x: at, over: 0.6f);
                else s.Drag(rail.Piece, y: at, over: 0.6f);
                s.Drag("/Lift", y: 6.9f, over: 0.8f).Drag("/Lift", y: 3.61f, over: 0.5f).Wait(2);
                var player = s.Get<Player>("/Character");
                bool ended = s.Events.Any(e => e.EndsWith("completed!") || e.EndsWith("failed!"));
                Assert.True(ended || player.Standing || player.IsDead,
                    $"{rail.Piece} at {at}, the lift up and back: the character at {s.Object("/Character").Position} is off its feet");
            }
    }

    // A fallen figure's limbs used to touch the character and leave it again, and a touch that ends costs the character
    // its footing: it never looked for the door again. The guard that level12's turret shoots drops its head, which
    // rolled the whole floor under the half raised gate; the trooper the laser burns dissolves weightless, and the
    // laser's housing lowered onto it sent its limbs floating round the gate. Limbs now pass through the living
    // character: it stands through it all (and in level12 the door's gate raised then wins).
    [Theory]
    [InlineData("level12", """
        { "tap": [0, 7.282, 0] }, { "wait": 2.0166 },
        { "press": "/DoorGate" }, { "drag": { "y": 2 }, "over": 0.24 }, { "wait": 0.05 }, { "release": true }, { "wait": 2 },
        { "press": "/TurretGate" }, { "drag": { "y": 6.963 }, "over": 0.64 }, { "wait": 0.05 }, { "release": true }
        """, "/DoorGate", 6.9f)]
    [InlineData("combo-trooper-laser", """
        { "tap": [0, 7.282, 0] }, { "wait": 3.0166 },
        { "press": "/LaserGate" }, { "drag": { "y": 7.938 }, "over": 0.32 }, { "wait": 0.05 }, { "release": true }, { "wait": 0.0333 },
        { "press": "/LaserGate" }, { "drag": { "y": 0 }, "over": 0.84 }, { "wait": 0.05 }, { "release": true }
        """, null, 0f)]
    public void A_fallen_figures_limbs_never_take_the_characters_footing(string scene, string steps, string? gate, float raised)
    {
        int level = LevelSet.LevelOf(scene);
        using var s = Scenario.Level(level);
        s.Play("kill the figure past the character's gate", Solution.ParseSteps($"[{steps}]", scene, held: false))
         .Wait(20, "let its remains come to rest")
         .Then("the character still stands, waiting", () =>
         {
             var player = s.Get<Player>("/Character");
             Assert.True(player.Standing && !player.IsRunning, $"the character at {s.Object("/Character").Position}, standing {player.Standing}");
             Assert.Equal(new[] { $"Level {level} started" }, s.Events);
         });
        if (gate is not null)
            s.Drag(gate, y: raised, over: 0.6f, name: $"raise {gate}")
             .Until("the level is won", () => s.Events.Contains($"Level {level} completed!"), withinSeconds: 10);
    }
}
