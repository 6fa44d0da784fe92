/*
 * Drives DistanceCamera with scripted presses and checks the camera's pose and size at chosen
 * frames. Most tests build a small Level in a fresh world, while one plays the real first level.
 * The first step shows the close-up, unless the preference under ZoomKey holds 1, and a press
 * starts the timed move back. Since the world runs at a fixed frame time, a number of steps stands
 * for a length of time. The tests also cover how that preference changes at a loss and a win, and
 * the edge cases of the blend.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Cameras;
using Doorbound.Game.Flow;
using Doorbound.Tests.Game;

namespace Doorbound.Tests.Cameras;

/// <summary>The level's opening close-up and its eased move back to the scene camera.</summary>
public sealed class DistanceCameraTests
{
    private static readonly Vec3 ScenePosition = new(0, 3, -10);
    private static readonly Vec3 ZoomPosition = new(-5, 1.5f, -9);
    private static readonly Vec3 ZoomRotation = new(10, 20, 0);
    private const float ZoomSize = 2f;

    /// <summary>A level with a door and the stage camera, whose DistanceCamera is set up by the scene builder.</summary>
    private sealed class Level
    {
        /// <summary>
        /// Puts the scene pose and the zoom settings in place before the first step, at which the
        /// close-up is taken. A null sceneRotation leaves the camera turned as GameScene made it; a
        /// null zoomRotation means the shared ZoomRotation.
        /// </summary>
        public Level(World world, Vec3? sceneRotation = null, Vec3? zoomRotation = null, float zoomTime = 1f)
        {
            var scene = new GameScene(world);
            Camera = scene.Camera();
            Camera.Owner.Position = ScenePosition;
            if (sceneRotation is { } r) Camera.Owner.Rotation = Quat.Euler(r);
            Exit = scene.Door(new Vec3(4, GameScene.StandY, 0));
            Zoom = world.CreateObject("Zoom").Add<DistanceCamera>();
            // The settings are written by field name, so renaming one of these fields in
            // DistanceCamera means changing its string here; the compiler will not notice.
            GameScene.Set(Zoom, "_zoomPosition", ZoomPosition);
            GameScene.Set(Zoom, "_zoomRotation", zoomRotation ?? ZoomRotation);
            GameScene.Set(Zoom, "_zoomSize", ZoomSize);
            GameScene.Set(Zoom, "_zoomTime", zoomTime);
        }

        public Doorbound.Engine.Rendering.Camera Camera { get; }
        public Exit Exit { get; }
        public DistanceCamera Zoom { get; }
    }

    /// <summary>
    /// The frame time makes 25 steps last 0.5 s, or 0.02 s each, and the frame counts in the tests
    /// are reckoned from that.
    /// </summary>
    private static World NewWorld() => new(new WorldOptions { FrameTime = GameScene.FrameTime });

    /// <summary>
    /// The tolerance bounds the length of the difference as a whole, not each coordinate.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual, float tolerance, string what) =>
        Assert.True((expected - actual).Length <= tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_first_start_opens_on_the_close_up_and_the_first_press_eases_back_to_the_scene_pose()
    {
        var world = NewWorld();
        var level = new Level(world);
        world.Pointer.Source = new ScriptedPointer().PressAt(10, 640, 360).ReleaseAt(12, 640, 360);

        world.Step();
        AssertNear(ZoomPosition, level.Camera.Owner.Position, 1e-5f, "close-up position");
        // Compares where the camera looks and not its angles, since different angles can give the
        // same direction.
        AssertNear(Quat.Euler(ZoomRotation) * Vec3.Forward, level.Camera.Owner.Forward, 1e-5f, "close-up facing");
        Assert.Equal(ZoomSize, level.Camera.orthographicSize);
        Assert.Same(level.Camera, level.Zoom.ZoomedCamera);

        world.Step(9); // frame 10: the press; nothing moves before it
        // With the press frame itself these make 25 steps of movement.
        world.Step(24); // 0.5 s into the 1 s move: EaseInOut(0.5) is 0.5
        // The midpoint is (-2.5, 2.25, -9.5); the tolerance of 0.05 is about 1% of the 5.3-unit
        // path.
        AssertNear(Vec3.Lerp(ZoomPosition, ScenePosition, 0.5f), level.Camera.Owner.Position, 0.05f, "half-way position");
        // The size goes from 2 to the scene camera's 5, so half-way is 3.5, compared to one
        // decimal.
        Assert.Equal((ZoomSize + 5f) / 2f, level.Camera.orthographicSize, 1);

        // Another 1.2 s, well past the end of the 1 s move.
        world.Step(60);
        // No final snap: the last step overshoots 1 s a little, where the easing gives a hair below 1.
        float shortBy = Vec3.Distance(ScenePosition, level.Camera.Owner.Position);
        // The lower bound matters too: a camera that landed exactly on the scene position would
        // fail here.
        Assert.InRange(shortBy, 1e-5f, 0.01f);
        AssertNear(Vec3.Forward, level.Camera.Owner.Forward, 1e-3f, "scene facing");
        Assert.InRange(level.Camera.orthographicSize, 4.99f, 5f - 1e-6f);
        Assert.False(world.Prefs.HasKey(DistanceCamera.ZoomKey), "nothing is written before the level ends");
    }

    [Fact]
    public void On_the_first_level_the_first_press_both_moves_the_camera_back_and_starts_the_tap_to_start()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find() }, out var content);
        content!.LoadScene(world, "scenes/level1.json");
        int started = 0;
        // Counts the starts, because the one press has to serve both the camera and the tap to
        // start, and must start the level once only.
        world.FindFirst<UIManager>()!.OnStarted += () => started++;
        world.Pointer.Source = new ScriptedPointer().PressAt(3, 640, 660).ReleaseAt(5, 640, 660);
        var camera = world.MainCamera!;

        world.Step(2);
        var closeUp = camera.Owner.Position;
        Assert.NotEqual(4.051f, closeUp.Y); // the stage camera stands at y = 4.051
        // Runs to frame 72, more than a second after the press at frame 3, so the move back is
        // over.
        world.Step(70);

        Assert.Equal(1, started);
        Assert.Equal(5f, camera.orthographicSize, 2);
        // Back at the stage camera's own pose: looking down a little from y = 4.051 onto the view centre (0, 3).
        Assert.True(Vec3.Distance(new Vec3(0, 4.051f, -10), camera.Owner.Position) < 0.01f, $"{camera.Owner.Position}");
    }

    [Fact]
    public void A_retry_after_a_loss_opens_without_the_close_up_and_takes_no_camera()
    {
        var world = NewWorld();
        // Stored before the level is built, as a lost attempt would have left it.
        world.Prefs.SetFloat(DistanceCamera.ZoomKey, 1f);
        var level = new Level(world);
        world.Pointer.Source = new ScriptedPointer().PressAt(3, 640, 360).ReleaseAt(5, 640, 360);

        // Long enough for a whole move after the press at frame 3, so a camera that did react
        // would show it.
        world.Step(80);

        Assert.Null(level.Zoom.ZoomedCamera);
        // Compared exactly, with no tolerance: the camera must not have been touched, not merely
        // have come back.
        Assert.Equal(ScenePosition, level.Camera.Owner.Position);
        Assert.Equal(5f, level.Camera.orthographicSize);
    }

    [Fact]
    public void A_loss_writes_1_and_a_win_after_it_writes_0_so_the_next_level_opens_on_the_close_up_again()
    {
        var world = NewWorld();
        var stored = new List<float>();
        // Scene 0 stands in for the loader: each end of an attempt reloads it, with what was saved.
        int loads = 0;
        world.Scenes.Loaded += _ => loads++;
        world.Scenes.Add("Level", w => new Level(w));
        // This first load brings the count to 1, so the waits below look for 2 after the loss and
        // 3 after the win.
        world.Scenes.LoadNow(0);
        world.Step();
        Assert.NotNull(world.FindFirst<DistanceCamera>()!.ZoomedCamera);

        world.FindFirst<Exit>()!.Restart();
        // Read straight after the call, before any step, so the value has to be saved when the
        // attempt ends and not at the reload.
        stored.Add(world.Prefs.GetFloat(DistanceCamera.ZoomKey));
        Assert.True(world.StepUntil(() => loads == 2, 400), "the loss did not reload");
        // The new scene needs one step before its DistanceCamera has chosen whether to take the
        // close-up.
        world.Step();
        // Looked up again after each load, because the scene builder makes new objects every time.
        Assert.Null(world.FindFirst<DistanceCamera>()!.ZoomedCamera);

        world.FindFirst<Exit>()!.NextLevel();
        stored.Add(world.Prefs.GetFloat(DistanceCamera.ZoomKey));
        Assert.True(world.StepUntil(() => loads == 3, 400), "the win did not reload");
        world.Step();

        Assert.Equal([1f, 0f], stored);
        Assert.NotNull(world.FindFirst<DistanceCamera>()!.ZoomedCamera);
        Assert.Equal(ZoomSize, world.MainCamera!.orthographicSize);
    }

    [Fact]
    public void A_zoom_time_of_0_ends_the_move_at_once_and_leaves_the_close_up()
    {
        var world = NewWorld();
        var level = new Level(world, zoomTime: 0f);
        world.Pointer.Source = new ScriptedPointer().PressAt(2, 640, 360).ReleaseAt(4, 640, 360);

        world.Step(60);

        // The press changes nothing that can be seen: after 60 steps the camera still has the
        // close-up's position and its size of 2, not the scene's 5.
        AssertNear(ZoomPosition, level.Camera.Owner.Position, 1e-5f, "position");
        Assert.Equal(ZoomSize, level.Camera.orthographicSize);
    }

    [Fact]
    public void The_angles_are_blended_as_numbers_so_20_to_350_turns_through_185()
    {
        var world = NewWorld();
        var level = new Level(world, sceneRotation: new Vec3(350, 0, 0), zoomRotation: new Vec3(20, 0, 0));
        // There is no release in this script: the press alone starts the move.
        world.Pointer.Source = new ScriptedPointer().PressAt(1, 640, 360);

        world.Step(25); // 0.5 s in: half of 330 degrees past 20

        // About x by 185 degrees the camera looks back along -z (cos 185 = -0.996), tipped a little up;
        // the short way from 20 to 350 would be at 5 degrees, looking along +z.
        var forward = level.Camera.Owner.Forward;
        Assert.InRange(forward.Z, -1f, -0.98f);
        // At 185 degrees y is -sin 185 = 0.087. At 5 degrees it would be -0.087, so the sign also
        // tells the two ways round apart.
        Assert.InRange(forward.Y, 0.05f, 0.12f);
    }

    [Fact]
    public void A_scene_camera_with_a_roll_ends_the_move_back_level()
    {
        var world = NewWorld();
        var level = new Level(world, sceneRotation: new Vec3(0, 0, 30), zoomRotation: new Vec3(0, 0, 0));
        world.Pointer.Source = new ScriptedPointer().PressAt(1, 640, 360);

        world.Step(80);

        // Only the up vector can show a roll: turning about the line of sight leaves the forward
        // direction as it was.
        AssertNear(Vec3.Up, level.Camera.Owner.Up, 1e-4f, "up"); // with the roll kept it would be (-0.5, 0.87, 0)
        AssertNear(Vec3.Forward, level.Camera.Owner.Forward, 1e-4f, "forward");
    }
}
