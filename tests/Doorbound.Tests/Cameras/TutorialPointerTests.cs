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

    /// <summary>How far along x the hand's slide shows the wall's drag (the scene's _slideBy).</summary>
    private const float SlideBy = 9.5f;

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

        /// <summary>Where the drag the hand shows ends on the screen, from where the wall stood when the hand first showed.</summary>
        public Vec3 EndOnScreen(Vec3 wallAtStart) => World.MainCamera!.WorldToScreenPoint(wallAtStart + new Vec3(SlideBy, 0, 0));

        /// <summary>Whether the hand points at a screen point: the point lies on the top part of its picture, where the finger is.</summary>
        public bool PointsAt(Vec3 at)
        {
            var s = Hand.LossyScale;
            float w = Image.size.X * s.X, h = Image.size.Y * s.Y;
            var c = Hand.Position;
            return at.X >= c.X - w / 2 && at.X <= c.X + w / 2 && at.Y >= c.Y + h * 0.1f && at.Y <= c.Y + h / 2;
        }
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
        Assert.True(level.PointsAt(level.WallOnScreen), $"the hand at {level.Hand.Position} does not point at the wall at {level.WallOnScreen}");
    }

    [Fact]
    public void While_started_the_hand_pulses_and_a_press_and_release_elsewhere_change_nothing()
    {
        var level = new Level(Tap().PressAt(100, SkyX, SkyY).ReleaseAt(110, SkyX, SkyY));
        level.StepTo(90);
        var before = level.Hand.LocalScale;
        var at = level.Hand.Position;

        level.StepTo(130);

        Assert.False(level.Tutorial.IsSliding);
        Assert.Equal(at, level.Hand.Position);
        Assert.Equal(1f, level.Image.color.A);
        Assert.NotEqual(before, level.Hand.LocalScale); // still pulsing
    }

    [Fact]
    public void Holding_the_wall_slides_the_hand_toward_its_end_fades_it_and_starts_each_later_slide_over_the_wall()
    {
        var level = new Level(Tap().PressAt(100, WallX, WallY));
        level.StepTo(99);
        var pulse = level.Hand.LocalScale;
        var start = level.Hand.Position;
        var end = level.EndOnScreen(level.Wall.Position);

        level.StepTo(120); // a third of the way through the first slide
        Assert.True(level.Tutorial.IsSliding);
        Assert.Equal(pulse, level.Hand.LocalScale); // the pulse stopped at the press
        Assert.InRange(level.Hand.Position.X, start.X + 50, end.X - 50);
        Assert.Equal(start.Y, level.Hand.Position.Y, 1);
        Assert.Equal(1f, level.Image.color.A);

        level.StepTo(190); // half-way through the fade at the end of the slide: it points where the drag ends
        Assert.True(level.PointsAt(end), $"the hand at {level.Hand.Position} does not point at the drag's end {end}");
        Assert.InRange(level.Image.color.A, 0.3f, 0.7f);

        level.StepTo(222); // the second slide began over the wall, opaque again
        Assert.True(level.Image.color.A == 1f, $"alpha {level.Image.color.A}");
        float fromWall = level.Hand.Position.X - level.WallOnScreen.X;
        Assert.InRange(fromWall, 0.5f, 80f);
        Assert.Equal(start.Y, level.Hand.Position.Y, 1);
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
        Assert.True(level.PointsAt(level.WallOnScreen), $"the hand at {level.Hand.Position} does not point at the wall at {level.WallOnScreen}");
        var back = level.Hand.Position;
        // Restarting the pulse runs one step at once, so it sits a frame past where the press stopped it.
        Assert.True(Vec3.Distance(pulse, level.Hand.LocalScale) < 0.02f, $"{pulse} then {level.Hand.LocalScale}");
        var resumed = level.Hand.LocalScale;

        level.StepTo(215);
        Assert.NotEqual(resumed, level.Hand.LocalScale);
        Assert.Equal(back, level.Hand.Position); // it pulses in place
    }
}
