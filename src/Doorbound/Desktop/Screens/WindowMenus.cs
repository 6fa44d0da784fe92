using Doorbound.Game.Flow;

namespace Doorbound.Desktop.Screens;

/// <summary>The window's screens over the game.</summary>
public enum MenuScreen { Title, Pause, Levels, Settings, OwnLevels }

/// <summary>What a choice in the window's screens asks of the session (navigation between screens stays inside).</summary>
public enum MenuChoice { None, Resume, Restart, PlayLevel, Quit, Volume, Mute, FullScreen, Multisampling, Shadows, ReducedMotion, CameraShake, Hint, Editor, PlayOwnLevel }

/// <summary>
/// What a key does on the window's screens: Esc goes back, P resumes, the arrows move (up and down by a row in the
/// level select's grids), Enter or Space chooses.
/// </summary>
public enum MenuKey { Back, Resume, Up, Down, Choose, Left, Right }

/// <summary>
/// The window's screens and the way between them, without drawing: the title screen (Continue, Levels, Settings,
/// Quit), the pause menu, the level select by chapter, and the settings. Each is a MenuPage made from what the
/// game holds now; Back returns to the screen it was opened from.
/// </summary>
public sealed class WindowMenus
{
    private readonly Stack<MenuScreen> _back = new();
    private int _selectable = 1, _levels = 1;
    private IReadOnlyList<Chapter> _chapters = [];

    /// <summary>The settings' words and values the settings screen shows.</summary>
    public Func<IReadOnlyList<MenuButton>> SettingsLines { get; set; } = () => [];

    /// <summary>Whether a screen is showing (the game is paused while one is).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The screen showing.</summary>
    public MenuScreen Screen { get; private set; }

    /// <summary>The keys' and mouse's state on the screen showing.</summary>
    public MenuPointer Pointer { get; } = new();

    /// <summary>Where the page's buttons stand in the window now, so Up and Down in a grid go by rows; null: by one button.</summary>
    public Func<MenuPage, IReadOnlyList<Widget>>? Layout { get; set; }

    /// <summary>The names of the player's own levels the "Your levels" page lists.</summary>
    public Func<IReadOnlyList<string>> OwnLevelNames { get; set; } = () => [];

    /// <summary>A line the "Your levels" page shows above them (why the level chosen could not be played), or null.</summary>
    public string? OwnLevelsMessage { get; set; }

    /// <summary>The own level last chosen on the "Your levels" page, by its place in OwnLevelNames.</summary>
    public int ChosenOwnLevel { get; private set; }

    /// <summary>The level the title screen's Continue plays (the counter), for its words.</summary>
    public int ContinueLevel { get; set; } = 1;

    /// <summary>Opens a screen; selectable is how many levels the level select offers, of levels in all, grouped by chapters.</summary>
    public void Open(MenuScreen screen, int selectable, int levels, IReadOnlyList<Chapter> chapters)
    {
        _selectable = Math.Max(1, selectable);
        _levels = Math.Max(1, levels);
        _chapters = chapters;
        _back.Clear();
        IsOpen = true;
        Show(screen);
    }

    /// <summary>Closes every screen.</summary>
    public void Close()
    {
        IsOpen = false;
        _back.Clear();
    }

    /// <summary>The page of the screen showing.</summary>
    public MenuPage Page => Screen switch
    {
        MenuScreen.Title => MenuPage.Column("Doorbound", ["Slide the orange pieces to open the way to the door"], [
            new(ContinueLevel > 1 ? $"Continue: level {ContinueLevel}" : "Play", "continue"),
            new("Levels", "levels"), new("Editor", "editor"), new("Settings", "settings"), new("Quit", "quit")], Hint),
        MenuScreen.Pause => MenuPage.Column("Paused", [], [
            new("Resume", "resume"), new("Hint", "hint"), new("Restart", "restart"), new("Levels", "levels"), new("Editor", "editor"),
            new("Settings", "settings"), new("Quit", "quit")], Hint),
        MenuScreen.Levels => LevelsPage(),
        MenuScreen.OwnLevels => OwnLevelsPage(),
        _ => MenuPage.Column("Settings", [],
            SettingsLines().Append(new MenuButton("Back", "back")).ToList(), Hint),
    };

    private const string Hint = "Esc: back    Arrows and Enter, or click: choose    M: mute";

    private MenuPage LevelsPage()
    {
        var groups = new List<MenuGroup>();
        MenuButton Level(int n) => new(n.ToString(), "level:" + n, n <= _selectable);
        int covered = 0;
        foreach (var c in _chapters)
        {
            int last = Math.Min(c.Last, _levels);
            if (c.First > last) continue;
            groups.Add(new MenuGroup(c.Name, Enumerable.Range(c.First, last - c.First + 1).Select(Level).ToList()));
            covered = Math.Max(covered, last);
        }
        // Levels no chapter names still get a place.
        if (covered < _levels)
            groups.Add(new MenuGroup(_chapters.Count > 0 ? "More levels" : null, Enumerable.Range(covered + 1, _levels - covered).Select(Level).ToList()));
        groups.Add(new MenuGroup(null, [new MenuButton("Your levels", "ownlevels"), new MenuButton("Back", "back")]));
        return new MenuPage("Levels", [], groups, Hint, Grid: true);
    }

    // The player's own levels, made in the editor and kept in their levels folder.
    private MenuPage OwnLevelsPage()
    {
        var names = OwnLevelNames();
        var lines = new List<string>();
        if (OwnLevelsMessage is { } message) lines.Add(message);
        if (names.Count == 0) lines.Add("No levels of your own yet: make one in the Editor");
        var buttons = names.Select((n, i) => new MenuButton(n, "own:" + i)).ToList();
        return new MenuPage("Your levels", lines, [new MenuGroup(null, buttons), new MenuGroup(null, [new MenuButton("Back", "back")])], Hint, Grid: true);
    }

    /// <summary>
    /// The keys of one frame in the order they were pressed, each taken in turn until one makes a choice: at a low
    /// frame rate Down and Enter pressed quickly fall in one frame, and the Enter must act on the button Down reached.
    /// P resumes from the pause menu only.
    /// </summary>
    public MenuChoice Press(IEnumerable<MenuKey> keys, out int level)
    {
        level = 0;
        foreach (var key in keys)
        {
            var choice = key switch
            {
                MenuKey.Back => Back(),
                MenuKey.Resume => Screen == MenuScreen.Pause ? MenuChoice.Resume : MenuChoice.None,
                MenuKey.Choose => ChooseSelected(out level),
                _ => MenuChoice.None,
            };
            if (key is MenuKey.Up or MenuKey.Down)
            {
                int step = key == MenuKey.Up ? -1 : 1;
                if (Page.Grid && Layout is { } layout) Pointer.MoveRow(Page, layout(Page), step);
                else Move(step);
            }
            if (key == MenuKey.Left) Move(-1);
            if (key == MenuKey.Right) Move(1);
            if (choice != MenuChoice.None) return choice;
        }
        return MenuChoice.None;
    }

    /// <summary>Moves the keys' choice by step (-1 up or left, +1 down or right).</summary>
    public void Move(int step) => Pointer.Move(Page, step);

    /// <summary>Chooses the keys' button (Enter).</summary>
    public MenuChoice ChooseSelected(out int level) => Choose(Pointer.Selected, out level);

    /// <summary>Chooses button i of the page; level is the level to play for PlayLevel.</summary>
    public MenuChoice Choose(int i, out int level)
    {
        level = 0;
        var buttons = Page.Buttons;
        if (i < 0 || i >= buttons.Count || !buttons[i].Enabled) return MenuChoice.None;
        string id = buttons[i].Id;
        switch (id)
        {
            case "continue" or "resume": return MenuChoice.Resume;
            case "restart": return MenuChoice.Restart;
            case "hint": return MenuChoice.Hint;
            case "quit": return MenuChoice.Quit;
            case "levels": Go(MenuScreen.Levels); return MenuChoice.None;
            case "settings": Go(MenuScreen.Settings); return MenuChoice.None;
            case "ownlevels": Go(MenuScreen.OwnLevels); return MenuChoice.None;
            case "editor": return MenuChoice.Editor;
            case "back": return Back();
        }
        if (id.StartsWith("own:", StringComparison.Ordinal))
        {
            ChosenOwnLevel = int.Parse(id.AsSpan(4));
            return MenuChoice.PlayOwnLevel;
        }
        if (id.StartsWith("level:", StringComparison.Ordinal))
        {
            level = int.Parse(id.AsSpan(6));
            return MenuChoice.PlayLevel;
        }
        return Enum.TryParse<MenuChoice>(id, out var setting) ? setting : MenuChoice.None;
    }

    /// <summary>Esc: back to the screen before, or, on the first screen, resume the game.</summary>
    public MenuChoice Back()
    {
        if (_back.Count == 0) return MenuChoice.Resume;
        var from = Screen;
        Show(_back.Pop());
        // Back where the player left: on the button that opened the screen just closed.
        string opener = from switch { MenuScreen.Levels => "levels", MenuScreen.OwnLevels => "ownlevels", _ => "settings" };
        int i = Page.Buttons.ToList().FindIndex(b => b.Id == opener);
        Pointer.Reset(Page, Math.Max(0, i));
        return MenuChoice.None;
    }

    private void Go(MenuScreen screen)
    {
        _back.Push(Screen);
        Show(screen);
    }

    private void Show(MenuScreen screen)
    {
        Screen = screen;
        // The level select opens on the highest level reached, the one most often wanted.
        int start = screen == MenuScreen.Levels ? _selectable - 1 : 0;
        Pointer.Reset(Page, start);
    }
}
