using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;
using Doorbound.Game.Cameras;

namespace Doorbound.Tests.Cameras;

/// <summary>
/// The tutorial hand of the first level, played on the real level scene: hidden until the tap to start
/// has run, pulsing, sliding while the wall is held, and back over the wall after the release.
/// </summary>
public sealed class TutorialPointerTests
{
    // The first level at 1280x720 once the close-up has eased back: the wall's middle is at (424, 252).
    private const float WallX = 424, WallY = 252, SkyX = 640, SkyY = 660;

    /// <summary>The hand's local position in the scene file and the end of its slide.</summary>
    private static readonly Vec3 Rest = new(0, -250, 0), End = new(560, -250, 0);

    private sealed class Level
    {
        public Level(ScriptedPointer script, bool closeUp = true)
        {
            World = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), Pointer = script }, out var content);
            if (!closeUp) World.Prefs.SetFloat(DistanceCamera.ZoomKey, 1f); // a retry: the wall is where it shows
            content!.LoadScene(World, "scenes/level1.json");
            Tutorial = World.FindFirst<TutorialPointer>()!;
            Hand = World.FindObject("/Tutorial/Hand")!;
            Image = Hand.Get<UIImage>()!;
            Wall = World.FindObject("/Wall")!;
        }

        public World World { get; }
        public TutorialPointer Tutorial { get; }
        public SceneObject Hand { get; }
        public UIImage Image { get; }
        public SceneObject Wall { get; }

        /// <summary>Steps until the end of the given frame.</summary>
        public void StepTo(long frame) => World.Step((int)(frame - World.Clock.Frame));

        /// <summary>Where the wall is on the screen now.</summary>
        public Vec3 WallOnScreen => World.MainCamera!.WorldToScreenPoint(Wall.Position);
    }

    /// <summary>The tap that starts the level (on the sky, where nothing can be pressed), then more.</summary>
    private static ScriptedPointer Tap() => new ScriptedPointer().PressAt(5, SkyX, SkyY).ReleaseAt(7, SkyX, SkyY);

    [Fact]
    public void The_hand_is_hidden_until_the_level_has_started_and_presses_before_that_do_nothing()
    {
        var level = new Level(Tap().PressAt(20, WallX, WallY).ReleaseAt(40, WallX, WallY), closeUp: false);

        level.StepTo(50);
        Assert.False(level.Hand.ActiveSelf);
        Assert.False(level.Tutorial.IsSliding);

        level.StepTo(100); // the tap's slide ended at about frame 65
        Assert.True(level.Hand.ActiveSelf);
        Assert.False(level.Tutorial.IsSliding);
        Assert.Equal(Rest, level.Hand.LocalPosition);
    }

    [Fact]
    public void While_started_the_hand_pulses_and_a_press_and_release_elsewhere_change_nothing()
    {
        var level = new Level(Tap().PressAt(100, SkyX, SkyY).ReleaseAt(110, SkyX, SkyY));
        level.StepTo(90);
        var before = level.Hand.LocalScale;

        level.StepTo(130);

        Assert.False(level.Tutorial.IsSliding);
        Assert.Equal(Rest, level.Hand.LocalPosition);
        Assert.Equal(1f, level.Image.color.A);
        Assert.NotEqual(before, level.Hand.LocalScale); // still pulsing
    }

    [Fact]
    public void Holding_the_wall_slides_the_hand_toward_its_end_fades_it_and_starts_each_later_slide_over_the_wall()
    {
        var level = new Level(Tap().PressAt(100, WallX, WallY));
        level.StepTo(99);
        var pulse = level.Hand.LocalScale;

        level.StepTo(120); // a third of the way through the first slide
        Assert.True(level.Tutorial.IsSliding);
        Assert.Equal(pulse, level.Hand.LocalScale); // the pulse stopped at the press
        Assert.InRange(level.Hand.LocalPosition.X, Rest.X + 50, End.X - 50);
        Assert.Equal(End.Y, level.Hand.LocalPosition.Y, 3);
        Assert.Equal(1f, level.Image.color.A);

        level.StepTo(190); // half-way through the fade at the end of the slide
        Assert.Equal(End.X, level.Hand.LocalPosition.X, 1);
        Assert.InRange(level.Image.color.A, 0.3f, 0.7f);

        level.StepTo(222); // the second slide began over the wall, opaque again
        Assert.True(level.Image.color.A == 1f, $"alpha {level.Image.color.A}");
        float fromWall = level.Hand.Position.X - level.WallOnScreen.X;
        Assert.InRange(fromWall, 0.5f, 80f);
    }

    [Fact]
    public void A_release_puts_the_hand_back_over_the_wall_opaque_and_the_pulse_goes_on_from_its_scale_at_the_press()
    {
        var level = new Level(Tap().PressAt(100, WallX, WallY).ReleaseAt(190, WallX, WallY));
        level.StepTo(99);
        var pulse = level.Hand.LocalScale;

        level.StepTo(190);

        Assert.False(level.Tutorial.IsSliding);
        Assert.Equal(1f, level.Image.color.A);
        Assert.Equal(level.WallOnScreen.X, level.Hand.Position.X, 2);
        // Restarting the pulse runs one step at once, so it sits a frame past where the press stopped it.
        Assert.True(Vec3.Distance(pulse, level.Hand.LocalScale) < 0.02f, $"{pulse} then {level.Hand.LocalScale}");
        var resumed = level.Hand.LocalScale;

        level.StepTo(215);
        Assert.NotEqual(resumed, level.Hand.LocalScale);
        Assert.Equal(level.WallOnScreen.X, level.Hand.Position.X, 2); // it pulses in place
    }
}
