using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Content;
using Doorbound.Engine.UI;
using Doorbound.Game.Cameras;
using Doorbound.Game.Pieces;
using Doorbound.Rendering;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>
/// Every level's texts at every window shape the game is played in: laid out as the drawer lays them out, with the
/// extents of the game's own font, none runs off the screen, none is drawn over another or over a piece, and the
/// tutorial hand stands on the thing it points at.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class UiLayoutTests
{
    /// <summary>The window shapes the game is laid out for: the smallest and largest, each way up, and the common ones.</summary>
    internal static readonly (int W, int H)[] Windows = [(500, 700), (700, 500), (720, 1280), (1280, 720), (2560, 1440), (1440, 2560)];

    /// <summary>The game's own font, as the window measures it.</summary>
    internal static FontMetrics Font => LoadedFont.Value;

    private static readonly Lazy<FontMetrics> LoadedFont = new(() => new FontMetrics(GameFont.PathIn(Parts.ContentFolder.Path())));

    public static TheoryData<int, int, int> LevelsAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= LevelSet.LevelScenes.Count; level++)
            foreach (var (w, h) in Windows) data.Add(level, w, h);
        return data;
    }

    /// <summary>The texts a player sees now: on a canvas, switched on, with words, not faded out, at least partly on the screen.</summary>
    internal static List<(string Name, ScreenBox Box, bool OnPanel)> Texts(World world)
    {
        var font = Font;
        var seen = new List<(string, ScreenBox, bool)>();
        foreach (var t in world.FindAll<UIText>())
        {
            if (!t.IsLive || string.IsNullOrEmpty(t.text) || t.color.A < 0.05f || t.Owner.GetInAncestors<Canvas>() is null) continue;
            var box = UiLayout.Place(t.Owner, t, font, world.Screen.Width).Box;
            // Words on a card or band of their own (the results, the result card) stand on it, not on the level behind.
            bool onPanel = PieceClearance.OnOwnBacking(t.Owner);
            if (box.Overlaps(new ScreenBox(0, 0, world.Screen.Width, world.Screen.Height))) seen.Add((t.Owner.Parent?.Name + "/" + t.Owner.Name, box, onPanel));
        }
        return seen;
    }

    /// <summary>The screen rectangle of each piece the player can drag, from the corners of its collider.</summary>
    internal static List<(string Name, ScreenBox Box)> Pieces(World world) =>
        world.FindAll<MoveAxis>().Select(p => (p.Owner.Name, PieceClearance.PieceBox(world.MainCamera!, p.Owner))).ToList();

    private static void AssertClear(World world, string moment, bool whole)
    {
        int w = world.Screen.Width, h = world.Screen.Height;
        var texts = Texts(world);
        var problems = new List<string>();
        foreach (var (name, box, _) in texts)
            if (whole && !box.InsideScreen(w, h)) problems.Add($"{name} {box} is cut by the screen's edge");
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].Box.Overlaps(texts[j].Box)) problems.Add($"{texts[i].Name} {texts[i].Box} overlaps {texts[j].Name} {texts[j].Box}");
        foreach (var (name, box, onPanel) in texts)
            foreach (var (piece, pbox) in onPanel ? [] : Pieces(world))
                if (box.Overlaps(pbox)) problems.Add($"{name} {box} is drawn over the piece {piece} {pbox}");
        Assert.True(problems.Count == 0, $"{moment} at {w}x{h}: " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(LevelsAndWindows))]
    public void A_levels_texts_fit_the_window_and_keep_clear_of_each_other_and_of_the_pieces(int number, int width, int height)
    {
        var start = new ContentLevel(number, width, height);
        start.World.Step(60);
        AssertClear(start.World, $"level {number} at its start", whole: true);

        // The win: every frame of the slides, then at rest; the same for a loss.
        var won = new ContentLevel(number, width, height);
        won.World.Step(30);
        won.Exit.NextLevel();
        for (int f = 0; f < 90; f++)
        {
            won.World.Step();
            AssertClear(won.World, $"level {number}, {f + 1} frames after the win", whole: f >= 60);
        }
        var lost = new ContentLevel(number, width, height);
        lost.World.Step(30);
        lost.Exit.Restart();
        for (int f = 0; f < 90; f++)
        {
            lost.World.Step();
            AssertClear(lost.World, $"level {number}, {f + 1} frames after the loss", whole: f >= 60);
        }
    }

    public static TheoryData<int, int> AllWindows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Windows) data.Add(w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllWindows))]
    public void The_ending_fits_the_window_with_its_lines_apart(int width, int height)
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = Parts.ContentFolder.Path(), Width = width, Height = height });
        world.Prefs.SetInt(Doorbound.Game.Flow.LevelManager.LevelKey, LevelSet.LevelScenes.Count + 1);
        world.Prefs.SetInt(Doorbound.Game.Flow.SavedValues.AttemptsKey, 12345);
        world.Scenes.LoadNow(0);
        world.Step(30);
        Assert.True(Texts(world).Count >= 4, $"the ending shows {Texts(world).Count} lines");
        AssertClear(world, "the ending", whole: true);
    }

    public static TheoryData<int, int, int> TutorialLevelsAndWindows()
    {
        var data = new TheoryData<int, int, int>();
        for (int level = 1; level <= LevelSet.LevelScenes.Count; level++)
        {
            if (!File.ReadAllText(Path.Combine(Parts.ContentFolder.Path(), LevelSet.LevelScenes[level - 1])).Contains("TutorialPointer")) continue;
            foreach (var (w, h) in Windows) data.Add(level, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TutorialLevelsAndWindows))]
    public void The_tutorial_hand_stands_on_its_target_and_its_slide_stays_on_the_screen(int number, int width, int height)
    {
        var level = new ContentLevel(number, width, height);
        // The tap that starts the level, at the very top, where nothing is to be pressed.
        level.Pointer.PressAt(level.NextFrame, width / 2f, height - 2).ReleaseAt(level.NextFrame + 2, width / 2f, height - 2);
        level.World.Step(90);
        var hand = level.Find("Hand");
        var image = hand.Get<UIImage>()!;
        var target = (SceneObject)Settings.Of(typeof(TutorialPointer)).Single(f => f.Name == "_portal").GetValue(level.World.FindFirst<TutorialPointer>())!;
        Assert.True(hand.ActiveInHierarchy, "the hand does not show once the level has started");

        ScreenBox Box()
        {
            var s = hand.LossyScale;
            float w = image.size.X * s.X, h = image.size.Y * s.Y;
            return new ScreenBox(hand.Position.X - w / 2, hand.Position.Y - h / 2, w, h);
        }
        // The target's point on the screen lies under the hand's top part, where its finger is.
        var at = level.Pixel(target.Position);
        var box = Box();
        Assert.True(box.InsideScreen(width, height), $"the hand {box} is off the {width}x{height} screen");
        Assert.True(at.X >= box.X && at.X <= box.Right && at.Y >= box.Y + box.Height * 0.6f && at.Y <= box.Top,
            $"the hand {box} does not point at its target at {at.X:0},{at.Y:0}");

        // Held on the target, the hand slides to where the drag ends and stays on the screen all the way.
        level.Pointer.PressAt(level.NextFrame, at.X, at.Y).ReleaseAt(level.NextFrame + 150, at.X, at.Y);
        for (int f = 0; f < 150; f++)
        {
            level.World.Step();
            Assert.True(Box().InsideScreen(width, height), $"frame {f} of the slide: the hand {Box()} is off the {width}x{height} screen");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(500, 700)]
    public void A_piece_dragged_under_the_title_has_it_step_aside_until_the_piece_goes(int width, int height)
    {
        // Level 13's door gate rises to the top margin, which on a tall window is the title's band.
        var level = new ContentLevel(LevelSet.LevelOf("level9"), width, height);
        level.World.Step(60);
        var gate = level.Find("DoorGate");
        var title = level.Find("LevelNumber");
        bool TitleShown() => !PieceClearance.OverAPiece(level.World, UiLayout.Place(title, title.Get<UIText>()!, Font, width).Box);
        Assert.True(TitleShown());
        float rest = gate.Position.Y;
        var top = level.World.MainCamera!.ScreenToWorldPoint(new Vec3(width / 2f, height * 0.89f, 10));

        level.Drag(gate, new Vec3(gate.Position.X, top.Y, gate.Position.Z));
        Assert.True(gate.Position.Y > rest + 1f, $"the gate did not rise ({rest:0.00} to {gate.Position.Y:0.00})");
        Assert.False(TitleShown());

        level.Drag(gate, new Vec3(gate.Position.X, rest, gate.Position.Z));
        Assert.True(TitleShown());
    }
}
