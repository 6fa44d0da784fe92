/*
 * Plays pointer solutions written as JSON steps against small worlds and checks in which frame,
 * and at which pixel, the pointer acts. Solution.Parse reads the text, Attach binds it to a world
 * as a pointer source, and each Step then plays one frame of it. Steps name objects or world
 * points, so most expected pixels follow from the camera that Stage sets up. The remaining tests
 * cover steps that cannot be played, which log a message and end the solution, and malformed
 * files, which throw while being parsed.
 */
using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Tests.Engine;

/// <summary>Solutions by object name and world position: reading them, and the pointer they play through the camera.</summary>
public class SolutionTests
{
    /// <summary>
    /// The drag names only x, so y and z stay as they were at the press: from the piece at (1, 2,
    /// 0) it goes to (4, 2, 0).
    /// </summary>
    private const string DragPiece = """
        { "format": 1, "steps": [
          { "wait": 0.5 }, { "press": "/Piece" }, { "drag": { "x": 4 }, "over": 0.5 }, { "release": true } ] }
        """;

    /// <summary>A world with a piece at (1, 2, 0) and an orthographic camera (size 5 at (0, 3, -10) unless moved).</summary>
    private static (World World, Camera Camera) Stage(Vec3? cameraAt = null, float size = 5)
    {
        var world = new World();
        world.CreateObject("Piece").Position = new Vec3(1, 2, 0);
        var cam = world.CreateObject("Main Camera");
        cam.Position = cameraAt ?? new Vec3(0, 3, -10);
        var camera = cam.Add<Camera>();
        // The size is half the visible height: 5 gives 10 units over 720 pixels, or 72 pixels a
        // unit. The piece, 1 right of and 1 below the default camera, therefore lies at (712,
        // 288), with y counted upwards.
        camera.orthographicSize = size;
        return (world, camera);
    }

    private static string Reading(World w) =>
        $"{w.Clock.Frame}:{(w.Pointer.Pressed ? "press" : w.Pointer.Released ? "release" : w.Pointer.Held ? "held" : "up")}@{w.Pointer.Position.X:0.#},{w.Pointer.Position.Y:0.#}";

    private static List<string> Play(World world, string json, int frames)
    {
        // The source has to be in place before the first step, which counts as the start of the
        // solution's time. In a new world, entry i of the result belongs to frame i + 1.
        world.Pointer.Source = Solution.Parse(json, "s.json").Attach(world);
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            seen.Add(Reading(world));
        }
        return seen;
    }

    [Fact]
    public void Waits_presses_drags_and_releases_come_in_the_frames_their_times_give()
    {
        var (world, _) = Stage();
        var seen = Play(world, DragPiece, 64);

        // 72 pixels a unit, the camera's centre (0, 3) at (640, 360); the first frame is the start.
        Assert.Equal("31:press@712,288", seen[30]);    // 0.5 s after frame 1
        // Three units are 216 pixels, spread over 30 frames: 7.2 pixels a frame, so 712 becomes
        // 719.2.
        Assert.Equal("32:held@719.2,288", seen[31]);   // a thirtieth of the way in the first frame after the press
        Assert.Equal("46:held@820,288", seen[45]);     // half way
        Assert.Equal("61:held@928,288", seen[60]);     // x = 4 after 0.5 s
        Assert.Equal("62:release@928,288", seen[61]);  // the next frame
        // Until the first press the pointer has not been aimed anywhere and stays at (0, 0).
        Assert.All(seen.Take(30), r => Assert.EndsWith(":up@0,0", r));
        // After the release the pointer stays where it was let go.
        Assert.Equal("64:up@928,288", seen[63]);
    }

    /// <summary>
    /// The whole drag has to stay on screen for each camera. The last is the tightest: size 3 gives
    /// 120 pixels a unit, so x = 4 seen from x = -1 lies at pixel 1240 of 1280.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5)]
    [InlineData(2.5f, 1, 5)]
    [InlineData(-1, 4, 3)]
    public void The_pointer_aims_through_the_camera_so_a_moved_camera_gives_the_same_world_points(float camX, float camY, float size)
    {
        var (world, camera) = Stage(new Vec3(camX, camY, -10), size);
        var seen = new List<Vec3>();
        world.Pointer.Source = Solution.Parse(DragPiece, "s.json").Attach(world);
        // The release comes in frame 62, so fewer steps would miss the second point.
        for (int i = 0; i < 62; i++)
        {
            world.Step();
            // Only the press and release frames are kept. The depth of 10 is the distance from the
            // camera at z = -10 to the piece's plane at z = 0.
            if (world.Pointer.Pressed || world.Pointer.Released)
                seen.Add(camera.ScreenToWorldPoint(new Vec3(world.Pointer.Position.X, world.Pointer.Position.Y, 10)));
        }
        Assert.Equal(2, seen.Count);
        Assert.Equal(new Vec3(1, 2, 0), Round(seen[0]));
        Assert.Equal(new Vec3(4, 2, 0), Round(seen[1]));
    }

    [Fact]
    public void A_held_pointer_stays_on_its_world_point_while_the_camera_moves()
    {
        var (world, camera) = Stage();
        world.Pointer.Source = Solution.Parse("""{ "format": 1, "steps": [ { "press": "/Piece" }, { "wait": 1 }, { "release": true } ] }""", "s.json").Attach(world);
        world.Step(10);
        // Moved in frame 10, well inside the one-second wait, so no step of the solution moves the
        // pointer here; only the new aim through the camera does.
        camera.Owner.Position = new Vec3(3, 0, -10);
        world.Step();
        Assert.True(world.Pointer.Held);
        // Seen from (3, 0), the piece at (1, 2) is 2 units left and 2 up, which puts the pointer
        // at (496, 504).
        Assert.Equal(new Vec2(640 - 2 * 72, 360 + 2 * 72), world.Pointer.Position);
    }

    [Fact]
    public void A_solution_that_ends_held_keeps_the_pointer_down_and_a_wait_at_the_end_takes_its_time_and_more_steps_go_on_from_there()
    {
        var (world, camera) = Stage();
        var pointer = (SolutionPointer)Solution.Parse("""{ "format": 1, "steps": [ { "press": "/Piece" }, { "wait": 0.5 } ] }""", "s.json").Attach(world);
        world.Pointer.Source = pointer;

        world.StepUntil(() => pointer.Finished, 100);
        Assert.Equal(31, world.Clock.Frame); // pressed in frame 1, then half a second
        camera.Owner.Position = new Vec3(1, 2, -10); // the piece now sits in the middle of the screen
        // Finished means only that no steps are left: the pointer is still held and still follows
        // its world point.
        world.Step(5);
        Assert.True(world.Pointer.Held);
        Assert.Equal(new Vec2(640, 360), world.Pointer.Position);

        // Passing the held state lets the new steps begin with a drag, which the parser refuses
        // when the pointer is up.
        pointer.Continue(Solution.ParseSteps("""[ { "drag": { "y": 3 }, "over": 0.1 }, { "release": true } ]""", "more", held: pointer.Held));
        var seen = Enumerable.Range(0, 8).Select(_ => { world.Step(); return Reading(world); }).ToList();
        // The drag goes from y = 2 to y = 3 in 0.1 s: 72 pixels over 6 frames, 12 a frame. It
        // starts from frame 36, reaches 432 in frame 42, and the release takes frame 43.
        Assert.Equal(new[] { "37:held@640,372", "38:held@640,384", "39:held@640,396", "40:held@640,408", "41:held@640,420", "42:held@640,432", "43:release@640,432", "44:up@640,432" }, seen);
        Assert.True(pointer.Finished);
        // The same parser with the pointer up turns down a leading release, so the held argument
        // really decides.
        Assert.Throws<FormatException>(() => Solution.ParseSteps("""[ { "release": true } ]""", "more", held: false));
    }

    [Fact]
    public void With_a_scene_named_the_steps_start_in_that_scenes_first_frame()
    {
        var world = new World();
        world.Scenes.Add("loader", _ => { });
        world.Scenes.Add("level1", w =>
        {
            w.CreateObject("Piece").Position = new Vec3(1, 2, 0);
            w.CreateObject("Main Camera").Add<Camera>().Owner.Position = new Vec3(0, 3, -10);
        });
        world.Scenes.LoadNow(0);
        world.Pointer.Source = Solution.Parse("""{ "format": 1, "scene": "level1", "steps": [ { "tap": "/Piece" } ] }""", "s.json").Attach(world);
        world.Step(10);
        // The loader scene has no /Piece, so a solution that started here would have failed
        // instead of waiting.
        Assert.False(world.Pointer.Pressed || world.Pointer.Held);

        world.Scenes.Load(1); // arrives at the end of frame 11
        var seen = Enumerable.Range(0, 4).Select(_ => { world.Step(); return Reading(world); }).ToList();

        // A tap takes two frames, a press and then a release. Frame 11 still belongs to the
        // loader, so the press falls in frame 12.
        Assert.Equal(new[] { "11:up@0,0", "12:press@712,288", "13:release@712,288", "14:up@712,288" }, seen);
    }

    [Fact]
    public void A_solution_for_a_scene_the_build_order_does_not_have_says_so_instead_of_waiting_for_ever()
    {
        var world = new World();
        world.Scenes.Add("loader", _ => { });
        world.Scenes.Add("level1", _ => { });
        world.Scenes.LoadNow(0);
        // No entry in the build order is called levl1, so waiting for that scene would not end.
        var pointer = (SolutionPointer)Solution.Parse("""{ "format": 1, "scene": "levl1", "steps": [ { "tap": "/Piece" } ] }""", "s.json").Attach(world);
        world.Pointer.Source = pointer;

        world.Step(3);

        // Comparing the whole list also shows that three steps log the failure once, not once a
        // frame.
        Assert.Equal(new[] { "Solution stopped: s.json: scene: no scene levl1 in the build order (loader, level1)" }, world.LogCapture!.Messages);
        Assert.NotNull(pointer.Failure);
    }

    /// <summary>
    /// The frame is the one in which the bad step is due: a 0.1 s wait after frame 1 ends in frame
    /// 7. In the second case x = 40 would be pixel 3520, far outside 1280. Only that case has a
    /// press behind it, so only there is a release seen.
    /// </summary>
    [Theory]
    [InlineData("""[ { "press": "/Door" } ]""", true, 1, "s.json: steps[0].press: press /Door: no object /Door in the scene", false)]
    [InlineData("""[ { "press": "/Piece" }, { "drag": { "x": 40 }, "over": 0 } ]""", true, 2, "s.json: steps[1].drag: drag to x = 40 over 0 s: the point (40, 2, 0) is not on the screen", true)]
    [InlineData("""[ { "press": [0, 30, 0] } ]""", true, 1, "s.json: steps[0].press: press (0, 30, 0): the point (0, 30, 0) is not on the screen", false)]
    [InlineData("""[ { "wait": 0.1 }, { "tap": "/Piece" } ]""", false, 7, "s.json: steps[1].tap: tap /Piece: the scene has no main camera to aim through", false)]
    public void A_step_that_cannot_be_played_logs_why_lifts_the_pointer_and_ends_the_solution(string steps, bool camera, long frame, string message, bool released)
    {
        var world = new World();
        world.CreateObject("Piece").Position = new Vec3(1, 2, 0);
        if (camera) world.CreateObject("Main Camera").Add<Camera>().Owner.Position = new Vec3(0, 3, -10);
        // With two dollar signs, double braces insert the steps and single braces stay part of the
        // JSON.
        var pointer = (SolutionPointer)Solution.Parse($$"""{ "format": 1, "steps": {{steps}} }""", "s.json").Attach(world);
        world.Pointer.Source = pointer;

        world.Step((int)frame);
        Assert.Equal(released, world.Pointer.Released);
        Assert.False(world.Pointer.Held);
        // Another second of play must bring no further log line and no new press.
        world.Step(60);

        Assert.Equal(new[] { "Solution stopped: " + message }, world.LogCapture!.Messages);
        Assert.Equal(message, pointer.Failure);
        // A solution that broke off does not count as finished, so code waiting on Finished has to
        // look at Failure as well.
        Assert.False(pointer.Finished);
        Assert.False(world.Pointer.Held);
    }

    /// <summary>
    /// These are refused on reading, without a world, so paths such as /W need not exist. The
    /// parser follows the pointer's state from step to step, which is how it can name the second
    /// press or an early release as the wrong one.
    /// </summary>
    [Theory]
    [InlineData("""{ "steps": [] }""", "s.json: format: expected 1")]
    [InlineData("""{ "format": 1 }""", "s.json: steps: expected a list of steps")]
    [InlineData("""{ "format": 1, "scene": "", "steps": [] }""", "s.json: scene: expected a scene name such as \"level1\"")]
    [InlineData("""{ "format": 1, "level": 1, "steps": [] }""", "s.json: level: unknown key (a solution has \"format\", \"scene\" and \"steps\")")]
    [InlineData("""{ "format": 1, "steps": [ "release" ] }""", "s.json: steps[0]: expected an object such as {\"press\": \"/Wall\"}")]
    [InlineData("""{ "format": 1, "steps": [ { "push": "/Wall" } ] }""", "s.json: steps[0]: push: unknown key (a step is one of wait, press, tap, drag, release)")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/Wall", "release": true } ] }""", "s.json: steps[0]: one step does one thing, found both \"press\" and \"release\"")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "Wall" } ] }""", "s.json: steps[0].press: expected a path from the scene root such as \"/Wall\", found \"Wall\"")]
    [InlineData("""{ "format": 1, "steps": [ { "press": [1, 2] } ] }""", "s.json: steps[0].press: expected a world point [x, y, z]")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "press": "/W" } ] }""", "s.json: steps[1].press: the pointer is already down; release it first")]
    [InlineData("""{ "format": 1, "steps": [ { "drag": { "x": 1 }, "over": 1 } ] }""", "s.json: steps[0].drag: the pointer is not down; press something first")]
    [InlineData("""{ "format": 1, "steps": [ { "release": true } ] }""", "s.json: steps[0].release: the pointer is not down")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "drag": { "x": 1 } } ] }""", "s.json: steps[1].drag: a drag needs \"over\": the seconds it takes")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "drag": { "w": 1 }, "over": 1 } ] }""", "s.json: steps[1].drag.w: unknown axis (expected x, y or z)")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "drag": {}, "over": 1 } ] }""", "s.json: steps[1].drag: name at least one of x, y, z")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "drag": { "x": 1 }, "over": -1 } ] }""", "s.json: steps[1].over: expected seconds of game time, 0 to 3600")]
    [InlineData("""{ "format": 1, "steps": [ { "wait": 1, "over": 1 } ] }""", "s.json: steps[0].over: only a drag takes a time")]
    [InlineData("""{ "format": 1, "steps": [ { "wait": "1" } ] }""", "s.json: steps[0].wait: expected seconds of game time, 0 to 3600")]
    [InlineData("""{ "format": 1, "steps": [ { "press": "/W" }, { "release": 1 } ] }""", "s.json: steps[1].release: expected true")]
    [InlineData("""{ "format": 1, "steps": [ """, "s.json: not valid JSON")]
    public void A_broken_solution_says_where_and_what(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(json, "s.json"));
        // Only the beginning is compared, which leaves room for further detail after the text
        // given here.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_pointer_file_is_read_as_events_when_it_is_a_list_and_as_a_solution_when_it_is_an_object()
    {
        // The line break ends the leading comment; without it the list would be part of the
        // comment.
        Assert.IsType<ScriptedPointer>(PointerScript.Parse("// by frame\n[ { \"frame\": 2, \"kind\": \"press\", \"x\": 1, \"y\": 2 } ]", "a.json"));
        // A drag may also be given as a list, which sets all three axes, as its description below
        // shows.
        var s = Assert.IsType<Solution>(PointerScript.Parse("/* by name */ " + """{ "format": 1, "scene": "level2", "steps": [ { "tap": "/Wall" }, { "wait": 0.25 }, { "press": [1, 2, 3] }, { "drag": [4, 5, 6], "over": 1 }, { "release": true } ] }""", "b.json"));
        Assert.Equal("level2", s.Scene);
        Assert.Equal(new[] { "tap /Wall", "wait 0.25 s", "press (1, 2, 3)", "drag to x = 4, y = 5, z = 6 over 1 s", "release" }, s.Steps.Select(x => x.Describe()));
    }

    /// <summary>
    /// Three decimals take out the float error of the trip to the screen and back, so the points
    /// can be compared exactly.
    /// </summary>
    private static Vec3 Round(Vec3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
