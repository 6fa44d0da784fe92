using Doorbound.Engine.Maths;
using Doorbound.Game.Pressing;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Game;

/// <summary>What the game tells of a press, as the window hears it: pressed, dragged, at its stop, released.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PressEventsTests
{
    /// <summary>Every press event of the world, as "Kind Object"; a run of drag events (one a frame) counts once.</summary>
    private static List<string> Record(Presses presses)
    {
        var heard = new List<string>();
        void Add(string e)
        {
            if (!e.StartsWith("Dragged") || heard.Count == 0 || heard[^1] != e) heard.Add(e);
        }
        presses.Pressed += o => Add("Pressed " + o.Name);
        presses.Dragged += o => Add("Dragged " + o.Name);
        presses.ReachedStop += o => Add("ReachedStop " + o.Name);
        presses.Released += o => Add("Released " + o.Name);
        return heard;
    }

    [Fact]
    public void A_drag_into_the_margin_reaches_its_stop_once_and_follows_again_when_the_pointer_comes_back()
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/gate_piece.json", new Vec3(1, 2, 0.5f));
        var heard = Record(s.World.Presses());
        // The stage's top margin starts above y = 7: the gate follows to there, then the pointer pulls on, waits, pulls more.
        s.Gesture("press the gate, drag it up into the top margin and on, then back down", """
            [ { "press": "/Gate" }, { "drag": { "y": 5 }, "over": 0.2 }, { "drag": { "y": 7.6 }, "over": 0.2 }, { "wait": 0.1 },
              { "drag": { "y": 7.9 }, "over": 0.1 }, { "drag": { "y": 4 }, "over": 0.2 }, { "release": true } ]
            """)
         .Wait(0.1f);

        Assert.Equal(new[] { "Pressed Gate", "Dragged Gate", "ReachedStop Gate", "Dragged Gate", "Released Gate" }, heard);
        Assert.Null(s.World.Presses().Held);
    }

    [Fact]
    public void A_press_on_nothing_pressable_tells_nothing_and_moves_nothing()
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/wall_piece.json", new Vec3(1, 2, 0.5f));
        var heard = Record(s.World.Presses());
        s.Gesture("press the sky and drag across the wall", """
            [ { "press": [-4, 5, 0.5] }, { "drag": { "x": 1, "y": 2 }, "over": 0.1 }, { "drag": { "x": 5 }, "over": 0.1 }, { "release": true } ]
            """);

        Assert.Empty(heard);
    }

    [Fact]
    public void A_portal_that_is_also_a_piece_is_pressed_and_released_once_per_press()
    {
        using var s = Scenario.Level(LevelSet.LevelOf("level6"), closeUp: false);
        var heard = Record(s.World.Presses());
        var portal = s.Object("/VioletPortal");
        s.Drag("/VioletPortal", x: 0f)
         .Then("the pair came on again at the release", () => Assert.True(portal.Get<Doorbound.Game.Portals.Portal>()!.Enabled));

        Assert.Equal(new[] { "Pressed VioletPortal", "Dragged VioletPortal", "Released VioletPortal" }, heard);
    }
}
