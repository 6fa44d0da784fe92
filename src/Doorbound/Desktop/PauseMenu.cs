namespace Doorbound.Desktop;

/// <summary>What a choice in the pause menu asks for.</summary>
public enum MenuChoice { None, Resume, Restart, Sound, Quit, PlayLevel, Hint }

/// <summary>What a key does in the pause menu: Esc goes back, P resumes, the arrows move, Enter or Space chooses.</summary>
public enum MenuKey { Back, Resume, Up, Down, Choose }

/// <summary>
/// The pause menu and its level select, without drawing: the lines shown, the one selected, where each sits on
/// the screen, and what a key or a click on them chooses.
/// </summary>
public sealed class PauseMenu
{
    /// <summary>Height of one line of the menu in pixels, at a 720-pixel-high window.</summary>
    public const float LineHeight = 64f;

    // The main line that opens the level select.
    private const int LevelsLine = 3;

    private int _levels;

    /// <summary>Whether the menu is showing (the game is paused while it is).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the level select is showing instead of the main lines.</summary>
    public bool ShowingLevels { get; private set; }

    /// <summary>The line the keys would choose.</summary>
    public int Selected { get; private set; }

    /// <summary>The sound line's words, kept up to date by whoever owns the sound.</summary>
    public string SoundLabel { get; set; } = "Sound: on";

    /// <summary>The title over the lines.</summary>
    public string Title => ShowingLevels ? "Levels" : "Paused";

    /// <summary>Opens the menu on its main lines; levels is how many levels the level select offers.</summary>
    public void Open(int levels)
    {
        _levels = Math.Max(1, levels);
        IsOpen = true;
        ShowingLevels = false;
        Selected = 0;
    }

    /// <summary>Closes the menu.</summary>
    public void Close()
    {
        IsOpen = false;
        ShowingLevels = false;
    }

    /// <summary>The lines shown now, top to bottom.</summary>
    public IReadOnlyList<string> Lines => ShowingLevels
        ? Enumerable.Range(1, _levels).Select(i => "Level " + i).Append("Back").ToList()
        : new[] { "Resume", "Hint", "Restart", "Levels", SoundLabel, "Quit" };

    /// <summary>Moves the selection up (-1) or down (+1), wrapping around.</summary>
    public void Move(int step)
    {
        int n = Lines.Count;
        Selected = ((Selected + step) % n + n) % n;
    }

    /// <summary>Selects line i (the mouse moved onto it).</summary>
    public void Select(int i)
    {
        if (i >= 0 && i < Lines.Count) Selected = i;
    }

    /// <summary>Chooses the selected line; level is the level to play for PlayLevel.</summary>
    public MenuChoice Choose(out int level)
    {
        level = 0;
        if (ShowingLevels)
        {
            if (Selected == _levels) { ShowingLevels = false; Selected = LevelsLine; return MenuChoice.None; }
            level = Selected + 1;
            return MenuChoice.PlayLevel;
        }
        switch (Selected)
        {
            case 0: return MenuChoice.Resume;
            case 1: return MenuChoice.Hint;
            case 2: return MenuChoice.Restart;
            case LevelsLine: ShowingLevels = true; Selected = 0; return MenuChoice.None;
            case 4: return MenuChoice.Sound;
            default: return MenuChoice.Quit;
        }
    }

    /// <summary>
    /// The keys of one frame in the order they were pressed, each taken in turn until one makes a choice: at a low
    /// frame rate Down and Enter pressed quickly fall in one frame, and the Enter must act on the line Down reached.
    /// </summary>
    public MenuChoice Press(IEnumerable<MenuKey> keys, out int level)
    {
        level = 0;
        foreach (var key in keys)
        {
            var choice = key switch
            {
                MenuKey.Back => Back(),
                MenuKey.Resume => MenuChoice.Resume,
                MenuKey.Choose => Choose(out level),
                _ => MenuChoice.None,
            };
            if (key == MenuKey.Up) Move(-1);
            if (key == MenuKey.Down) Move(1);
            if (choice != MenuChoice.None) return choice;
        }
        return MenuChoice.None;
    }

    /// <summary>Esc in the menu: back from the level select, else resume.</summary>
    public MenuChoice Back()
    {
        if (!ShowingLevels) return MenuChoice.Resume;
        ShowingLevels = false;
        Selected = LevelsLine;
        return MenuChoice.None;
    }

    /// <summary>
    /// Top-left corner and size (window pixels, y down) of line i in a window of the given size. The main lines
    /// stand in one column; a level select of more than five levels stands in columns of five, Back under them.
    /// </summary>
    public (float X, float Y, float W, float H) LineRect(int i, int width, int height)
    {
        float scale = Scale(width, height);
        float h = LineHeight * scale;
        int cols = Columns, rows = Rows;
        float gap = 16f * scale, w = (cols == 1 ? 420f : 260f) * scale;
        float top = height * 0.5f - (rows + 1) * h * 0.5f + h * 0.9f;
        if (!ShowingLevels || i >= _levels || cols == 1)
        {
            int row = ShowingLevels && cols > 1 ? rows : i;
            return (width * 0.5f - w * 0.5f, top + row * h, w, h * 0.86f);
        }
        int col = i / rows, r = i % rows;
        float x = width * 0.5f + (col - (cols - 1) * 0.5f) * (w + gap) - w * 0.5f;
        return (x, top + r * h, w, h * 0.86f);
    }

    /// <summary>Columns the lines stand in.</summary>
    private int Columns => ShowingLevels && _levels > 5 ? Math.Min(3, (_levels + 4) / 5) : 1;

    /// <summary>Rows of lines, Back not counted when the level select stands in columns.</summary>
    private int Rows => Columns == 1 ? Lines.Count - 1 : (_levels + Columns - 1) / Columns;

    /// <summary>The line under a window pixel (y down), or -1.</summary>
    public int LineAt(float x, float y, int width, int height)
    {
        for (int i = 0; i < Lines.Count; i++)
        {
            var r = LineRect(i, width, height);
            if (x >= r.X && x <= r.X + r.W && y >= r.Y && y <= r.Y + r.H) return i;
        }
        return -1;
    }

    /// <summary>A click at a window pixel: selects the line under it and chooses it.</summary>
    public MenuChoice Click(float x, float y, int width, int height, out int level)
    {
        level = 0;
        int i = LineAt(x, y, width, height);
        if (i < 0) return MenuChoice.None;
        Selected = i;
        return Choose(out level);
    }

    /// <summary>How much bigger than at 720 pixels high the menu is drawn; it shrinks to fit many levels.</summary>
    public float Scale(int height) => Scale(int.MaxValue, height);

    /// <summary>The menu's scale in a window of both sizes: it also narrows to fit a tall, thin window.</summary>
    public float Scale(int width, int height)
    {
        int cols = Columns;
        float wide = cols == 1 ? 420f : cols * 276f;
        float s = Math.Min(Math.Clamp(height / 720f, 0.5f, 2f), width * 0.9f / wide);
        float need = (Rows + 2.5f) * LineHeight * s;
        return need > height * 0.95f ? s * height * 0.95f / need : s;
    }
}
