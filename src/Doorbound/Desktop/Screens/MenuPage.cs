namespace Doorbound.Desktop.Screens;

/// <summary>A button of a menu page: its words, what choosing it asks for, and whether it can be chosen now.</summary>
public sealed record MenuButton(string Label, string Id, bool Enabled = true);

/// <summary>Buttons that stand together under an optional header (a chapter of the level select).</summary>
public sealed record MenuGroup(string? Header, IReadOnlyList<MenuButton> Buttons);

/// <summary>
/// What one of the window's screens shows, top to bottom: a title, lines of text, groups of buttons (in a column,
/// or in a grid of small buttons), and a hint at the foot of the screen. Only what, never where: MenuLayout places it.
/// </summary>
public sealed record MenuPage(string Title, IReadOnlyList<string> Lines, IReadOnlyList<MenuGroup> Groups, string Hint, bool Grid = false)
{
    /// <summary>Every button of the page in order, groups one after another (the order the keys walk).</summary>
    public IReadOnlyList<MenuButton> Buttons => Groups.SelectMany(g => g.Buttons).ToList();

    /// <summary>A page of one column of buttons.</summary>
    public static MenuPage Column(string title, IReadOnlyList<string> lines, IReadOnlyList<MenuButton> buttons, string hint) =>
        new(title, lines, [new MenuGroup(null, buttons)], hint);
}
