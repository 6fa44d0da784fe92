/*
 * Builds a level screen by hand and checks how UIManager answers a tap, a win and a loss. The
 * constructor runs anew for each test case, so worlds and recorded events are not shared. Its
 * order matters: the analytics client starts before the world receives it, and the UI's fields are
 * filled before the UI is spawned. Tests then step the scene and read the results from text
 * positions, the fade animator, the confetti and the event names held in memory.
 */
using Doorbound.Engine;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.UI;
using Doorbound.Game.Damage;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Game;

/// <summary>The level's screen layer: the tap to start, the result texts and the analytics events.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// The smallest controller that can show a fade: setting Out leads from Clear to FadeOut, and
    /// no transition leads back, so the state can still be read long after the trigger.
    /// </summary>
    private const string FadeStates = """
        { "parameters": [ { "name": "Out", "type": "trigger" } ], "defaultState": "Clear",
          "states": [ { "name": "Clear" }, { "name": "FadeOut" } ],
          "transitions": [ { "from": "Clear", "to": "FadeOut", "conditions": [ { "parameter": "Out" } ] } ] }
        """;

    /// <summary>
    /// The places where the result texts belong when shown. The UI lifts them by 300 at its start,
    /// so tests compare against these values and not against the current positions.
    /// </summary>
    private static readonly Vec3 CompletedAt = new(0, 120, 0);
    private static readonly Vec3 FailedAt = new(0, 60, 0);

    private readonly MemoryAnalyticsObserver _events = new();
    private readonly AnalyticsClient _client = new();
    private readonly GameScene _scene;
    private readonly UIManager _ui;
    private readonly UIText _completed, _failed, _tap;
    private readonly Animator _fade;
    private readonly ParticleEmitter _confetti;

    public UIManagerTests()
    {
        _client.AddObserver(_events);
        // Log and file output are off; the observer added above collects the events for the
        // asserts.
        _client.Start(new AnalyticsSettings { LogEnabled = false, WriteEventsFile = false }, "ZZZZZZZZZZZZZZZZZZZZ");
        _scene = new GameScene(new World(new WorldOptions { FrameTime = GameScene.FrameTime, Analytics = _client }));
        var w = _scene.World;
        var canvas = w.CreateObject("Canvas");
        canvas.Add<Canvas>();
        UIText Text(string name, Vec3 at)
        {
            var o = w.CreateObject(name, canvas);
            o.LocalPosition = at;
            return o.Add<UIText>();
        }
        _tap = Text("TapToStart", new Vec3(0, -100, 0));
        _failed = Text("LevelFailed", FailedAt);
        _completed = Text("LevelCompleted", CompletedAt);
        var number = Text("LevelNumber", new Vec3(0, 300, 0));
        var fade = w.CreateObject("Fade", canvas);
        fade.Add<UIImage>();
        _fade = fade.Add<Animator>();
        _fade.controller = AnimatorController.Parse(FadeStates, "fade.json");
        _confetti = w.CreateObject("Confetti").Add<ParticleEmitter>();
        // At x = 12 the door lies beyond the look's reach of 10, so a character placed at x = 0
        // cannot win by running.
        Exit = _scene.Door(new Vec3(12, GameScene.StandY, 0));
        // Created outside the world, unlike the objects above, so that UIManager does not start
        // until Spawn, when its references are in place.
        var ui = new SceneObject("UI");
        _ui = ui.Add<UIManager>();
        GameScene.Set(_ui, "_tapToStart", _tap);
        GameScene.Set(_ui, "_levelFailed", _failed);
        GameScene.Set(_ui, "_levelCompleted", _completed);
        GameScene.Set(_ui, "_levelNumber", number);
        GameScene.Set(_ui, "_fade", _fade);
        GameScene.Set(_ui, "_confetty", _confetti);
        w.Spawn(ui);
    }

    private Exit Exit { get; }

    public void Dispose() => _client.Shutdown();

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void The_first_tap_starts_the_level_once_after_the_slide(int tapFrame)
    {
        var w = _scene.World;
        // The second tap comes 80 frames after the first, when the level has already started. The
        // loop runs 120 frames beyond it, more than the 50 a start takes, so a second start would
        // be caught.
        w.Pointer.Source = new ScriptedPointer().PressAt(tapFrame, 640, 360).ReleaseAt(tapFrame + 2, 640, 360)
            .PressAt(tapFrame + 80, 640, 360).ReleaseAt(tapFrame + 82, 640, 360);
        var started = new List<long>();
        _ui.OnStarted += () => started.Add(w.Clock.Frame);
        float tapY = float.NaN;

        for (int i = 0; i < tapFrame + 200; i++)
        {
            w.Step();
            // The height in the tap's own frame is the base for the slide, which must then carry
            // the text down by more than 300.
            if (w.Clock.Frame == tapFrame) tapY = _tap.Owner.LocalPosition.Y;
        }

        // 1 s at 0.02 s a frame: 50 frames after the tap, or 51 when the summed frame times fall just short.
        Assert.Single(started);
        Assert.InRange(started[0], tapFrame + 50L, tapFrame + 51L);
        Assert.True(_tap.Owner.LocalPosition.Y < tapY - 300, "the tap text was not pushed away");
    }

    [Fact]
    public void A_win_with_nothing_saved_reports_level_0_and_brings_the_completed_text_near_its_place()
    {
        _scene.World.Step();
        // One step is enough for the UI to lift both texts out of the way: 120 + 300 = 420 and 60
        // + 300 = 360.
        Assert.Equal(CompletedAt.Y + 300, _completed.Owner.LocalPosition.Y, 3);
        Assert.Equal(FailedAt.Y + 300, _failed.Owner.LocalPosition.Y, 3);

        // Declares the win directly at the door, with no character involved, so just the UI's
        // answer is tested.
        Exit.NextLevel();
        _scene.Seconds(1.5f);

        Assert.Equal(["Level 0 completed!"], _events.Names);
        // The text may still be gliding in: after 75 frames anything from 120 to 130 counts as
        // arrived, but it must not drop below its place.
        Assert.InRange(_completed.Owner.LocalPosition.Y, CompletedAt.Y, CompletedAt.Y + 10);
        Assert.Equal(FailedAt.Y + 300, _failed.Owner.LocalPosition.Y, 3);
        Assert.Equal("FadeOut", _fade.CurrentState);
        Assert.Equal(1f, _fade.Speed);
        Assert.True(_confetti.AliveCount > 0);
    }

    [Fact]
    public void A_character_lying_on_a_killer_reports_one_failure_with_the_level_it_read_at_the_start()
    {
        _scene.World.Prefs.SetInt("Level", 3);
        // Saved before the scene's first frame, when the UI reads the counter.
        _scene.Killer<Obstacle>("Spikes", new Vec3(0, 0.1f, 0), new Vec3(2, 0.2f, 2), trigger: false);
        // A solid obstacle kills only inside a trigger volume, so without this zone nothing would
        // be reported.
        GameScene.Box(_scene.World, "Zone", new Vec3(0, 1.5f, 0), new Vec3(3, 3, 3), trigger: true);
        _scene.Character(new Vec3(0, 1.3f, 0));

        _scene.Seconds(2f);

        // Comparing the whole list also rules out repeats: the character keeps lying on the
        // obstacle for the rest of the 2 s, yet one event is sent.
        Assert.Equal(["Level 3 failed!"], _events.Names);
        Assert.InRange(_failed.Owner.LocalPosition.Y, FailedAt.Y, FailedAt.Y + 10);
        Assert.Equal("FadeOut", _fade.CurrentState); // the same fade as a win, at twice the speed
        Assert.Equal(2f, _fade.Speed);
        Assert.Equal(0, _confetti.AliveCount);
    }
}
