using Doorbound.Desktop;
using Doorbound.Desktop.Screens;
using Doorbound.Game.Flow;
using Doorbound.Rendering;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Desktop;

/// <summary>
/// The window's screens laid out at every window shape the game is played in, measured with the game's own font:
/// every piece on the screen, words inside their buttons and never cut, no two pieces over each other.
/// </summary>
public sealed class WindowMenusTests
{
    private static readonly IReadOnlyList<Chapter> GameChapters =
        Chapters.Read(File.ReadAllText(Parts.ContentFolder.Path(Chapters.File)), Chapters.File);

    public static TheoryData<MenuScreen, int, int> ScreensAndWindows()
    {
        var data = new TheoryData<MenuScreen, int, int>();
        foreach (var screen in Enum.GetValues<MenuScreen>())
            foreach (var (w, h) in UiLayoutTests.Windows)
                data.Add(screen, w, h);
        return data;
    }

    private static WindowMenus Menus(MenuScreen screen, int selectable = 29)
    {
        var menus = new WindowMenus
        {
            SettingsLines = () => new WindowSettings(new Doorbound.Engine.Storage.Preferences()).Lines(null, msaaNow: false),
            ContinueLevel = 17,
        };
        menus.Open(screen, selectable, LevelSet.LevelScenes.Count, GameChapters);
        return menus;
    }

    [Theory]
    [MemberData(nameof(ScreensAndWindows))]
    public void Every_screen_fits_the_window_with_its_words_whole_and_nothing_over_anything_else(MenuScreen screen, int width, int height)
    {
        var font = UiLayoutTests.Font;
        var widgets = MenuLayout.Lay(Menus(screen).Page, width, height, font);
        var problems = new List<string>();
        foreach (var w in widgets)
        {
            if (!w.Box.InsideScreen(width, height)) problems.Add($"{w.Kind} '{w.Text}' {w.Box} is off the screen");
            var text = w.TextBox(font);
            if (text.Width > w.Box.Width + 0.5f || text.Height > w.Box.Height + 0.5f) problems.Add($"'{w.Text}' {text} is wider or taller than its box {w.Box}");
            if (w.TextSize < 9f) problems.Add($"'{w.Text}' is drawn at {w.TextSize:0.0} px, too small to read");
        }
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
                if (widgets[i].Box.Overlaps(widgets[j].Box))
                    problems.Add($"'{widgets[i].Text}' {widgets[i].Box} overlaps '{widgets[j].Text}' {widgets[j].Box}");
        Assert.True(problems.Count == 0, $"{screen} at {width}x{height}: " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_level_select_uses_the_height_of_the_window(int width, int height)
    {
        // 29 levels are the longest page: shrunk more than it needs (on a tall, narrow window), its buttons are small
        // and the lower half of the screen stays empty.
        var widgets = MenuLayout.Lay(Menus(MenuScreen.Levels).Page, width, height, UiLayoutTests.Font);
        float top = widgets.Max(w => w.Box.Y + w.Box.Height);
        float bottom = widgets.Where(w => w.Kind == WidgetKind.Button).Min(w => w.Box.Y);
        Assert.True(top - bottom >= 0.75f * height, $"at {width}x{height} the level select spans {top - bottom:0} px");
    }

    public static TheoryData<int, int> Windows()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in UiLayoutTests.Windows) data.Add(w, h);
        return data;
    }

    [Fact]
    public void Camera_shake_turns_off_and_on_and_is_greyed_out_while_reduced_motion_keeps_the_view_still()
    {
        var prefs = new Doorbound.Engine.Storage.Preferences();
        var settings = new WindowSettings(prefs);
        var menus = new WindowMenus { SettingsLines = () => settings.Lines(null, msaaNow: false) };
        menus.Open(MenuScreen.Settings, 1, LevelSet.LevelScenes.Count, GameChapters);
        int shake = menus.Page.Buttons.ToList().FindIndex(b => b.Id == nameof(MenuChoice.CameraShake));
        MenuButton Shake() => menus.Page.Buttons[shake];

        Assert.Equal("Camera shake: on", Shake().Label);
        Assert.Equal(MenuChoice.CameraShake, menus.Choose(shake, out _));
        settings.ToggleCameraShake();
        Assert.Equal(("Camera shake: off", 1, false), (Shake().Label, prefs.GetInt(SavedValues.CameraShakeOffKey), settings.CameraShake));
        settings.ToggleCameraShake();
        Assert.True(settings.CameraShake);

        settings.ReducedMotion = true;
        Assert.Equal(("Camera shake: off (reduced motion)", false), (Shake().Label, Shake().Enabled));
        Assert.Equal(MenuChoice.None, menus.Choose(shake, out _));
        settings.ReducedMotion = false;
        Assert.Equal("Camera shake: on", Shake().Label); // the player's own choice comes back with the motion
    }

    [Fact]
    public void The_level_select_groups_the_levels_by_chapter_and_offers_only_those_reached()
    {
        var menus = Menus(MenuScreen.Levels, selectable: 9);
        var page = menus.Page;
        Assert.Equal(GameChapters.Select(c => c.Name).Append(null), page.Groups.Select(g => g.Header));
        Assert.Equal(Enumerable.Range(8, 5).Select(n => n.ToString()), page.Groups[1].Buttons.Select(b => b.Label));
        Assert.Equal(Enumerable.Range(1, 29).Select(n => n <= 9), page.Buttons.Take(29).Select(b => b.Enabled));
        // The keys start on the highest level reached and pass over the locked ones to the player's own levels and Back.
        Assert.Equal("9", page.Buttons[menus.Pointer.Selected].Label);
        menus.Move(1);
        Assert.Equal("Your levels", page.Buttons[menus.Pointer.Selected].Label);
        menus.Move(1);
        Assert.Equal("Back", page.Buttons[menus.Pointer.Selected].Label);
        Assert.Equal(MenuChoice.Resume, menus.ChooseSelected(out _)); // opened on its own, Back goes to the game
    }

    // The keys of one frame, in the order pressed (a slow window gathers several), and what they choose.
    [Theory]
    [InlineData("Down Choose", MenuChoice.Hint, 0)]
    [InlineData("Down Down Choose", MenuChoice.Restart, 0)]
    [InlineData("Down Down Down Choose Up Choose", MenuChoice.PlayLevel, 2)] // into the level select (on 3, the highest), then 2
    [InlineData("Choose Down Choose", MenuChoice.Resume, 0)]              // the keys after a choice are left alone
    [InlineData("Up Back", MenuChoice.Resume, 0)]
    [InlineData("Down Down Down Choose Back Up Choose", MenuChoice.Restart, 0)] // back from the level select on Levels, up to Restart
    public void The_keys_of_one_frame_act_in_the_order_they_were_pressed(string keys, MenuChoice expected, int expectedLevel)
    {
        var menus = Menus(MenuScreen.Pause, selectable: 3);
        var choice = menus.Press(keys.Split(' ').Select(Enum.Parse<MenuKey>), out int level);
        Assert.Equal((expected, expectedLevel), (choice, level));
    }

    [Fact]
    public void Keys_walk_from_the_pause_menu_into_the_level_select_and_back_to_where_they_were()
    {
        var menus = Menus(MenuScreen.Pause, selectable: 3);
        Assert.Equal(["Resume", "Hint", "Restart", "Levels", "Editor", "Settings", "Quit"], menus.Page.Buttons.Select(b => b.Label));
        menus.Move(-1);
        Assert.Equal(MenuChoice.Quit, menus.ChooseSelected(out _)); // up from the first wraps to Quit
        menus.Move(1);
        menus.Move(1);
        menus.Move(1);
        menus.Move(1);
        Assert.Equal(MenuChoice.None, menus.ChooseSelected(out _)); // Levels opens the level select
        Assert.Equal(MenuScreen.Levels, menus.Screen);
        menus.Move(-1);
        Assert.Equal(MenuChoice.PlayLevel, menus.ChooseSelected(out int level));
        Assert.Equal(2, level);
        Assert.Equal(MenuChoice.None, menus.Back());
        Assert.Equal("Levels", menus.Page.Buttons[menus.Pointer.Selected].Label);
        Assert.Equal(MenuChoice.Resume, menus.Back());
    }

    [Fact]
    public void The_editor_opens_from_the_title_and_the_pause_menu_and_the_players_own_levels_are_played_from_their_page()
    {
        foreach (var screen in new[] { MenuScreen.Title, MenuScreen.Pause })
        {
            var menus = Menus(screen);
            int editor = menus.Page.Buttons.ToList().FindIndex(b => b.Label == "Editor");
            Assert.Equal(MenuChoice.Editor, menus.Choose(editor, out _));
        }

        var own = Menus(MenuScreen.Levels);
        own.OwnLevelNames = () => ["tower", "zigzag"];
        Assert.Equal(MenuChoice.None, own.Choose(own.Page.Buttons.ToList().FindIndex(b => b.Label == "Your levels"), out _));
        Assert.Equal(MenuScreen.OwnLevels, own.Screen);
        Assert.Equal(["tower", "zigzag", "Back"], own.Page.Buttons.Select(b => b.Label));
        Assert.Equal(MenuChoice.PlayOwnLevel, own.Choose(1, out _));
        Assert.Equal(1, own.ChosenOwnLevel);
        // A level that could not be played says why on the page; Back returns to the level select, on "Your levels".
        own.OwnLevelsMessage = "zigzag.json: the level has no door";
        Assert.Equal(["zigzag.json: the level has no door"], own.Page.Lines);
        Assert.Equal(MenuChoice.None, own.Back());
        Assert.Equal("Your levels", own.Page.Buttons[own.Pointer.Selected].Label);
    }

    [Fact]
    public void A_click_chooses_only_when_let_go_over_the_button_it_went_down_on()
    {
        var menus = Menus(MenuScreen.Pause);
        var widgets = MenuLayout.Lay(menus.Page, 1280, 720, UiLayoutTests.Font);
        var restart = widgets.Single(w => w.Text == "Restart").Box;
        var quit = widgets.Single(w => w.Text == "Quit").Box;
        float x = restart.X + restart.Width / 2, y = restart.Y + restart.Height / 2;

        Assert.Equal(-1, menus.Pointer.Mouse(menus.Page, widgets, x, y, moved: true, down: true, up: false));
        Assert.Equal(ButtonLook.Pressed, menus.Pointer.Look(menus.Page, 2));
        // Slid off onto Quit and let go there: nothing is chosen.
        Assert.Equal(-1, menus.Pointer.Mouse(menus.Page, widgets, x, quit.Y + 2, moved: true, down: false, up: true));
        // Down and up on Restart: chosen.
        menus.Pointer.Mouse(menus.Page, widgets, x, y, moved: true, down: true, up: false);
        int chosen = menus.Pointer.Mouse(menus.Page, widgets, x, y, moved: false, down: false, up: true);
        Assert.Equal(MenuChoice.Restart, menus.Choose(chosen, out _));
    }

    [Fact]
    public void A_mouse_resting_where_the_window_opens_leaves_the_keys_on_continue_until_it_moves()
    {
        var menus = Menus(MenuScreen.Title);
        var widgets = MenuLayout.Lay(menus.Page, 1280, 720, UiLayoutTests.Font);
        var levels = widgets.Single(w => w.Text == "Levels").Box;
        float x = levels.X + levels.Width / 2, y = levels.Y + levels.Height / 2;
        var moves = new MenuMouseMoves();
        moves.Restart();

        // The window hears where the still mouse is only a few frames after it opens, as the cursor enters it.
        foreach (var (px, py, over) in new[] { (0f, 0f, false), (0f, 0f, false), (x, y, true), (x, y, true) })
            menus.Pointer.Mouse(menus.Page, widgets, px, py, moves.Moved(px, py, over), down: false, up: false);
        Assert.Equal(0, menus.Pointer.Selected);
        Assert.Equal(ButtonLook.Selected, menus.Pointer.Look(menus.Page, 0));
        Assert.Equal(ButtonLook.Hovered, menus.Pointer.Look(menus.Page, 1));

        // Moved over Levels by the player: the keys' choice follows it.
        menus.Pointer.Mouse(menus.Page, widgets, x + 5, y, moves.Moved(x + 5, y, true), down: false, up: false);
        Assert.Equal(MenuChoice.None, menus.ChooseSelected(out _));
        Assert.Equal(MenuScreen.Levels, menus.Screen);
    }

    [Fact]
    public void Quick_taps_of_an_arrow_within_one_slow_frame_each_move_the_choice()
    {
        // At 10 frames a second three taps of Down and an Enter can all come between two frames.
        var keys = new KeySampler();
        foreach (var k in new[] { Raylib_cs.KeyboardKey.Down, Raylib_cs.KeyboardKey.Down, Raylib_cs.KeyboardKey.Down, Raylib_cs.KeyboardKey.Enter })
            keys.Gather(k);
        keys.BeginFrame();
        var menus = Menus(MenuScreen.Pause);

        // Resume, Hint, Restart, Levels: the third Down reaches Levels, and Enter opens it.
        Assert.Equal(MenuChoice.None, menus.Press(DesktopSession.MenuKeys(keys.Presses, 0), out _));
        Assert.Equal(MenuScreen.Levels, menus.Screen);
    }

    [Fact]
    public void Up_and_down_in_the_level_select_go_by_rows_and_left_and_right_by_one()
    {
        var menus = Menus(MenuScreen.Levels);
        menus.Layout = page => MenuLayout.Lay(page, 1280, 720, UiLayoutTests.Font);
        string Chosen() => menus.Page.Buttons[menus.Pointer.Selected].Label;
        menus.Pointer.Reset(menus.Page, 3);
        Assert.Equal("4", Chosen()); // the middle of the first chapter's row

        (string Keys, string Lands)[] walks =
        [
            ("Down", "10"),           // the middle of the portals' row, under 4
            ("Up", "4"),
            ("Right", "5"),
            ("Left Left", "3"),
            ("Up", "Your levels"),    // up from the first row comes round to the last
            ("Down", "3"),            // and down from the last to the first
        ];
        foreach (var (keys, lands) in walks)
        {
            menus.Press(keys.Split(' ').Select(Enum.Parse<MenuKey>), out _);
            Assert.Equal((keys, lands), (keys, Chosen()));
        }
    }
}
