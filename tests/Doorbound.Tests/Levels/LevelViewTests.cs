using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;
using Doorbound.Game.Damage;
using Doorbound.Game.Pieces;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>What the player sees of a level: its own frame on any window shape, its play filling it, the drag under the pointer, the fades.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LevelViewTests
{
    /// <summary>Every level of the build order.</summary>
    private static IEnumerable<int> AllLevels()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = Parts.ContentFolder.Path() });
        return Enumerable.Range(1, world.Scenes.BuildOrder.Count - 1);
    }

    public static TheoryData<int, int, int> LevelsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int level in AllLevels())
            foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (500, 700), (1280, 240), (2560, 1440), (1440, 2560) })
                data.Add(level, w, h);
        return data;
    }

    // Each level's frame: the camera's view at the aspect it was laid out in (half its height, that times the
    // aspect across), on the drag plane around where the camera looks. A screen of another shape shows it whole.
    private static (Vec3 Centre, float HalfWidth, float HalfHeight) FrameOf(Camera camera)
    {
        var ray = camera.ScreenPointToRay(new Vec2(camera.World.Screen.Width / 2f, camera.World.Screen.Height / 2f));
        var centre = ray.Origin + ray.Direction * (-ray.Origin.Z / ray.Direction.Z);
        return (centre, camera.orthographicSize * camera.fitAspect, camera.orthographicSize);
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void The_levels_own_frame_is_whole_on_screen_and_the_backdrop_fills_the_rest(int number, int width, int height)
    {
        var level = new ContentLevel(number, width, height);
        var camera = level.World.MainCamera!;
        var (c, halfW, halfH) = FrameOf(camera);
        var points = new[]
        {
            c + new Vec3(-halfW + 0.05f, -halfH + 0.05f, 0), c + new Vec3(halfW - 0.05f, -halfH + 0.05f, 0),
            c + new Vec3(-halfW + 0.05f, halfH - 0.05f, 0), c + new Vec3(halfW - 0.05f, halfH - 0.05f, 0),
            level.Player.Owner.Position, level.Exit.Owner.Position,
        };
        foreach (var p in points)
        {
            var vp = camera.WorldToViewportPoint(p);
            Assert.True(vp.X is >= 0 and <= 1 && vp.Y is >= 0 and <= 1, $"{p} is at viewport {vp} on {width}x{height}");
        }
        // Every corner of the screen looks onto the backdrop (or the ground below the floor), never past its edge.
        var backdrop = level.Find("Backdrop");
        float front = backdrop.Position.Z - backdrop.LocalScale.Z / 2;
        foreach (var (x, y) in new[] { (0f, 0f), (width, 0f), (0f, height), (width, (float)height) })
        {
            var ray = camera.ScreenPointToRay(new Vec2(x, y));
            var hit = ray.Origin + ray.Direction * ((front - ray.Origin.Z) / ray.Direction.Z);
            Assert.InRange(hit.X, backdrop.Position.X - backdrop.LocalScale.X / 2, backdrop.Position.X + backdrop.LocalScale.X / 2);
            Assert.InRange(hit.Y, backdrop.Position.Y - backdrop.LocalScale.Y / 2, backdrop.Position.Y + backdrop.LocalScale.Y / 2);
        }
    }

    // What a level is played with: the character, the creatures, the door, every collider of its own objects (the stage's
    // are the floor, the bounds and the drops), and each piece where the recorded plays drag it. All of it is inside
    // the level's frame, and it fills most of the frame one way or the other: no level is a thin strip under sky.
    [Theory]
    [MemberData(nameof(LevelSet.Numbers), MemberType = typeof(LevelSet))]
    public void The_play_is_inside_the_levels_frame_and_fills_most_of_it(int number)
    {
        var level = new ContentLevel(number);
        var (c, halfW, halfH) = FrameOf(level.World.MainCamera!);
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        var outside = new List<string>();
        void Add(string what, Vec3 p, bool mustBeInside)
        {
            if (mustBeInside && (MathF.Abs(p.X - c.X) > halfW || MathF.Abs(p.Y - c.Y) > halfH)) outside.Add($"{what} at ({p.X:0.00}, {p.Y:0.00})");
            float x = Math.Clamp(p.X, c.X - halfW, c.X + halfW), y = Math.Clamp(p.Y, c.Y - halfH, c.Y + halfH);
            (x0, x1, y0, y1) = (MathF.Min(x0, x), MathF.Max(x1, x), MathF.Min(y0, y), MathF.Max(y1, y));
        }
        foreach (var k in level.World.FindAll<Killable>()) Add(k.Owner.Name, k.Owner.Position, true);
        Add("the door", level.Exit.Owner.Position, true);
        foreach (var root in level.World.RootObjects.Where(r => r.Name != "Stage"))
            foreach (var box in Tree(root).SelectMany(o => o.GetAll<BoxCollider>()))
                foreach (var corner in Corners(box, box.Owner.LocalToWorld)) Add(box.Owner.Name, corner, false);
        foreach (var file in new[] { LevelSet.Solution(number), LevelSet.WrongPlay(number) })
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", file);
            SceneObject? held = null;
            foreach (var step in Solution.Parse(File.ReadAllText(path), file).Steps)
                if (step is PressStep { Path: { } pressed }) held = level.World.FindObject(pressed);
                else if (step is DragStep d && held?.Get<BoxCollider>() is { } box)
                {
                    var at = new Vec3(d.X ?? held.Position.X, d.Y ?? held.Position.Y, held.Position.Z);
                    foreach (var corner in Corners(box, Mat4.TRS(at, held.Rotation, held.LossyScale))) Add($"{held.Name} dragged", corner, false);
                    Add($"{held.Name} dragged", at, true);
                }
        }
        Assert.True(outside.Count == 0, $"level {number}: outside its frame: {string.Join(", ", outside)}");
        float across = (x1 - x0) / (2 * halfW), up = (y1 - y0) / (2 * halfH);
        Assert.True(across >= 0.6f || up >= 0.6f, $"level {number}: the play fills {across:P0} of the frame's width and {up:P0} of its height");
    }

    private static IEnumerable<Vec3> Corners(BoxCollider box, Mat4 toWorld)
    {
        for (int i = 0; i < 8; i++)
            yield return toWorld.MultiplyPoint(box.center + new Vec3(((i & 1) - 0.5f) * box.size.X, (((i >> 1) & 1) - 0.5f) * box.size.Y, (((i >> 2) & 1) - 0.5f) * box.size.Z));
    }

    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    public static TheoryData<int, int, int, int> Pieces()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int level in AllLevels())
        {
            int count = new ContentLevel(level).World.FindAll<MoveAxis>().Count;
            for (int piece = 0; piece < count; piece++)
                foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
                    data.Add(level, piece, w, h);
        }
        return data;
    }

    // The camera looks down a little, so the point the drag takes lies on a plane tilted against z = 0: the piece
    // must still stay under the pointer, within a few pixels, wherever on the drag area the pointer is.
    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_dragged_piece_stays_under_the_pointer_across_the_screen(int number, int index, int width, int height)
    {
        var level = new ContentLevel(number, width, height);
        var piece = level.World.FindAll<MoveAxis>()[index].Owner;
        string name = piece.Name;
        bool alongX = IsAlongX(piece);
        level.World.Step(5);
        var start = level.Pixel(piece.Position);
        long f = level.NextFrame;
        level.Pointer.PressAt(f, start.X, start.Y);
        float worst = 0;
        for (int i = 0; i <= 8; i++)
        {
            float t = 0.12f + 0.76f * i / 8f;
            var to = alongX ? new Vec2(t * width, start.Y) : new Vec2(start.X, t * height);
            level.Pointer.MoveTo(f + 1 + i * 4, to.X, to.Y);
            level.World.Step((int)(f + 1 + i * 4 + 3 - level.World.Clock.Frame));
            var seen = level.Pixel(piece.Position);
            float off = alongX ? MathF.Abs(seen.X - to.X) : MathF.Abs(seen.Y - to.Y);
            worst = MathF.Max(worst, off);
        }
        Assert.True(worst <= 6f, $"{name} in level {number} at {width}x{height} strays {worst:0.0} px from the pointer");
    }

    private static bool IsAlongX(Doorbound.Engine.Objects.SceneObject piece) =>
        (MoveAxis.Axis)Settings.Of(typeof(MoveAxis)).Single(f => f.Name == "_axis").GetValue(piece.Get<MoveAxis>())! == MoveAxis.Axis.x;

    [Fact]
    public void A_level_opens_in_the_colour_the_last_one_faded_to_and_clears_within_a_second()
    {
        var loader = new ContentLevel(1);
        loader.World.Scenes.LoadNow(0);
        var between = loader.World.MainCamera!.backgroundColor;

        var level = new ContentLevel(1);
        var fade = level.Find("Fade").Get<UIImage>()!;
        level.World.Step();
        Assert.Equal(1f, fade.color.A, 2);
        Assert.Equal((between.R, between.G, between.B), (fade.color.R, fade.color.G, fade.color.B));
        level.World.Step(60);
        Assert.Equal(0f, fade.color.A, 2);

        // A loss: the fade ends fully dark, in the same colour, before the loader is loaded again.
        level.Player.Owner.Position = new Vec3(level.Player.Owner.Position.X, -9.5f, 0);
        Assert.True(level.StepUntil(() => level.Exit.HasLost, 120));
        level.World.Step(148); // the last frame before the reload, 2.5 s after the loss
        Assert.Same(fade, level.Find("Fade").Get<UIImage>());
        Assert.Equal(1f, fade.color.A, 2);
        Assert.Equal((between.R, between.G, between.B), (fade.color.R, fade.color.G, fade.color.B));
    }
}
