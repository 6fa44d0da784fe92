using Doorbound.Editor.Model;
using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Editor;

/// <summary>The editor in a world, headless: clicks on the level's grid, drags, keys, and play-testing and back.</summary>
public sealed class EditSessionTests : IDisposable
{
    private readonly EditorFixture _f = new();
    private readonly World _world;
    private readonly EditSession _session;

    public EditSessionTests() => (_world, _session) = _f.StartSession();

    public void Dispose() => _f.Dispose();

    private Vec2 Screen(float x, float y)
    {
        var s = _world.MainCamera!.WorldToScreenPoint(new Vec3(x, y, 0));
        return new Vec2(s.X, s.Y);
    }

    private void Click(float x, float y)
    {
        _session.Pointer(Screen(x, y), pressed: true, released: false);
        _session.Pointer(Screen(x, y), pressed: false, released: true);
    }

    private Vec3 Shown(string name) => (_world.FindObject("/" + name) ?? throw new InvalidOperationException(name + " is not shown")).Position;

    [Fact]
    public void A_click_places_the_palettes_kind_on_the_grid_and_a_drag_moves_a_piece_in_one_edit_that_undo_takes_back()
    {
        _session.Kind = "character";
        Click(-6.2f, 0.1f);
        Assert.Equal(new Vec3(-6, 1, 0), Shown("Character"));
        _session.Kind = "wall";
        Click(-2.1f, -0.2f);
        Assert.Equal(new Vec3(-2, 1.5f, 0), Shown("Wall"));
        int wall = _session.Selected!.Value;

        // Pressed on the wall (even with the palette's kind chosen, a press on a piece takes it), dragged, let go.
        _session.Pointer(Screen(-2, 1.5f), pressed: true, released: false);
        _session.Pointer(Screen(0, 1.6f), pressed: false, released: false);
        _session.Pointer(Screen(1.3f, 1.6f), pressed: false, released: false);
        Assert.Equal(2, _f.Editor.History.Edits);
        _session.Pointer(Screen(1.3f, 1.6f), pressed: false, released: true);
        Assert.Equal(new Vec3(1.5f, 1.5f, 0), Shown("Wall"));
        Assert.Equal(3, _f.Editor.History.Edits);
        Assert.Equal(wall, _session.Selected);

        _session.Act(EditorAction.Undo);
        Assert.Equal(new Vec3(-2, 1.5f, 0), Shown("Wall"));
        _session.Act(EditorAction.Redo);
        Assert.Equal(new Vec3(1.5f, 1.5f, 0), Shown("Wall"));
        _session.Act(EditorAction.Delete);
        Assert.Null(_world.FindObject("/Wall"));
        Assert.Null(_session.Selected);
        _session.Act(EditorAction.Undo);
        Assert.Equal(new Vec3(1.5f, 1.5f, 0), Shown("Wall"));

        // Without the snap a piece goes exactly where it is put.
        _session.Act(EditorAction.ToggleSnap);
        _session.Kind = "crate";
        Click(3.3f, 0.2f);
        Assert.Equal(3.3f, Shown("Crate").X, 2);

        // A new level shows only what every level has, with a history of its own; with edits not saved, the first New asks.
        _session.NewLevel();
        Assert.StartsWith("Your level has edits not saved", _f.Editor.Status);
        Assert.NotNull(_world.FindObject("/Wall"));
        _session.NewLevel();
        Assert.Null(_world.FindObject("/Wall"));
        Assert.Equal(0, _f.Editor.History.Edits);
    }

    [Fact]
    public void A_play_test_plays_the_level_from_its_start_without_its_close_up_and_goes_back_to_the_editor_as_it_was()
    {
        _session.Kind = "character";
        Click(-6, 0);
        _session.Kind = "door";
        Click(3, 0);
        _f.Editor.SetCloseUp(new Vec3(-6, 2, -10), new Vec3(6, 0, 0), 2f);
        _session.Kind = "wall";
        Click(6, 0);
        int wall = _session.Selected!.Value;
        string text = _f.Editor.Text;
        int edits = _f.Editor.History.Edits;

        _session.Act(EditorAction.PlayTest);
        Assert.True(_session.PlayTesting);
        for (int i = 0; i < 360 && _world.FindFirst<Exit>() is { HasWon: false }; i++) _world.Step();
        Assert.True(_world.FindFirst<Exit>()!.HasWon, "the character did not reach the door");
        Assert.Equal(5f, _world.MainCamera!.orthographicSize, 3); // the whole view: the close-up stayed off

        _session.Act(EditorAction.PlayTest);
        Assert.True(_session.Editing);
        Assert.Equal(new Vec3(-6, 1, 0), Shown("Character"));
        Assert.Equal((text, edits, wall, "wall", true), (_f.Editor.Text, _f.Editor.History.Edits, _session.Selected!.Value, _session.Kind, _session.Snap));
    }

    [Fact]
    public void A_rails_end_dragged_sets_the_margin_both_ends_keep_in_the_levels_own_view()
    {
        _session.Kind = "wall";
        Click(-2, 0);
        int wall = _session.Selected!.Value;
        var (low, high) = _session.RailOf(wall)!.Value;
        Assert.Equal(1.5f, low.Y, 3);
        float width = (high.X - low.X) / 0.8f; // the prefab's margin is a tenth of the view on each side

        _session.Kind = null;
        _session.Pointer(Screen(high.X, high.Y), pressed: true, released: false);
        _session.Pointer(Screen(high.X - 0.1f * width, high.Y), pressed: false, released: false);
        _session.Pointer(Screen(high.X - 0.1f * width, high.Y), pressed: false, released: true);
        Assert.Equal("0.2", _f.Editor.Level.Find(wall)!.Setting("MoveAxis", "_scaleScreen"));
        var (low2, high2) = _session.RailOf(wall)!.Value;
        Assert.Equal(high.X - 0.1f * width, high2.X, 1);
        Assert.Equal(low.X + 0.1f * width, low2.X, 1);
        Assert.Equal(new Vec3(-2, 1.5f, 0), Shown("Wall")); // the piece itself stayed where it was

        // Along y, the rail stands upright through the piece.
        _session.Act(EditorAction.RailAxis);
        var (bottom, top) = _session.RailOf(wall)!.Value;
        Assert.Equal((-2f, -2f), (bottom.X, top.X));
        Assert.True(top.Y > bottom.Y);
    }

    [Fact]
    public void A_play_test_keeps_no_attempt_for_the_hints_which_know_only_the_campaigns_levels()
    {
        var recorder = new Doorbound.Lab.AttemptRecorder(_world, new Doorbound.Engine.Input.Solution([], fileName: "none").Attach(_world));
        _session.Kind = "character";
        Click(-6, 0);
        _session.Act(EditorAction.PlayTest);
        _world.Step();
        Assert.Null(recorder.History());
    }

    [Fact]
    public void A_setting_is_checked_as_it_is_typed_and_a_name_is_typed_before_the_level_is_saved()
    {
        _session.Kind = "turret";
        Click(0, 0);
        _session.StartSetting(0);
        _session.Type("\b\b\b\b1000");
        Assert.Equal("Range must be from 0 to 100", _session.Entry!.Problem);
        _session.EndTyping(accept: true);
        Assert.NotNull(_session.Entry);
        _session.Type("\b\b\b\b7.5");
        Assert.Null(_session.Entry!.Problem);
        _session.EndTyping(accept: true);
        Assert.Null(_session.Entry);
        Assert.Equal("7.5", _f.Editor.Level.Find(_session.Selected!.Value)!.Setting("Turret", "_radius"));

        // No character and no door yet: the save is refused and nothing is written.
        _session.StartNaming();
        _session.Type("\b\b\b\b\b\b\b\bmine/../x");
        Assert.NotNull(_session.Entry!.Problem);
        _session.Type("\b\b\b\b\b\b\b\b\bmine");
        _session.EndTyping(accept: true);
        Assert.False(File.Exists(_f.Editor.PathFor("mine")));
        Assert.StartsWith("Not saved: ", _f.Editor.Status);
    }

    /// <summary>At every window shape the editor opens with the level's whole play area in the room its panels leave, and the wheel zooms from there.</summary>
    [Theory]
    [MemberData(nameof(EditorLayoutTests.Windows), MemberType = typeof(EditorLayoutTests))]
    public void The_editors_view_fits_the_levels_play_area_into_the_room_between_the_panels(int width, int height)
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), Width = width, Height = height });
        var session = new EditSession(world, _f.Content, _f.Editor);
        session.Start();
        var layout = EditorLayout.For(width, height, Doorbound.Tests.Levels.UiLayoutTests.Font);
        session.SetRoom(EditorLayout.PaletteWidth, layout.StatusHeight, width, height - layout.TopHeight);
        // The play area a 16:9 window shows of a new level: x from -8.9 to 8.9, y from -2 to 8 on the level's plane (its
        // camera looks down 6 degrees from y = 4.05).
        foreach (var (x, y) in new[] { (-8.8f, -1.9f), (8.8f, -1.9f), (-8.8f, 7.9f), (8.8f, 7.9f) })
        {
            var s = world.MainCamera!.WorldToScreenPoint(new Vec3(x, y, 0));
            Assert.True(s.X >= EditorLayout.PaletteWidth && s.X <= width && s.Y >= layout.StatusHeight && s.Y <= height - layout.TopHeight,
                $"({x}, {y}) shows at ({s.X:0}, {s.Y:0}), outside the room at {width}x{height}");
        }
        float fitted = session.ViewSize;
        session.Zoom(0.5f);
        Assert.Equal(fitted * 0.5f, session.ViewSize, 3);
    }
}
