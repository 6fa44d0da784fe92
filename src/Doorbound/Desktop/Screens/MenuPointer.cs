namespace Doorbound.Desktop.Screens;

/// <summary>
/// The keys' and the mouse's part in one page: the button the keys have chosen, the one the mouse is over, the one
/// held down. A click chooses when the button is let go over the button it went down on, so a press can be taken
/// back by sliding off, and a held button shows it is held.
/// </summary>
public sealed class MenuPointer
{
    /// <summary>The button the keys would choose (an index into the page's buttons).</summary>
    public int Selected { get; private set; }

    /// <summary>The button under the mouse, or -1.</summary>
    public int Hovered { get; private set; } = -1;

    /// <summary>The button the mouse went down on and still holds, or -1.</summary>
    public int Held { get; private set; } = -1;

    /// <summary>Starts over on a new page, the keys on its first button that can be chosen (or on start).</summary>
    public void Reset(MenuPage page, int start = 0)
    {
        var buttons = page.Buttons;
        Selected = Math.Clamp(start, 0, Math.Max(0, buttons.Count - 1));
        if (buttons.Count > 0 && !buttons[Selected].Enabled) Move(page, 1);
        Hovered = Held = -1;
    }

    /// <summary>Moves the keys' choice by step buttons, wrapping, over buttons that cannot be chosen.</summary>
    public void Move(MenuPage page, int step)
    {
        var buttons = page.Buttons;
        int n = buttons.Count;
        if (n == 0) return;
        int i = Selected;
        for (int k = 0; k < n; k++)
        {
            i = ((i + step) % n + n) % n;
            if (buttons[i].Enabled) { Selected = i; return; }
        }
    }

    /// <summary>
    /// Moves the keys' choice to the next row of a grid up (step -1) or down (+1), onto the button of that row that
    /// can be chosen and stands nearest across, wrapping from the last row to the first; rows with nothing to choose
    /// are passed over. A page in one row only moves along it.
    /// </summary>
    public void MoveRow(MenuPage page, IReadOnlyList<Widget> widgets, int step)
    {
        var buttons = page.Buttons;
        var open = widgets.Where(w => w.Kind == WidgetKind.Button && buttons[w.Button].Enabled).ToList();
        int at = open.FindIndex(w => w.Button == Selected);
        if (at < 0) { Move(page, step); return; }
        static float Mid(float from, float size) => from + size / 2;
        float x = Mid(open[at].Box.X, open[at].Box.Width), y = Mid(open[at].Box.Y, open[at].Box.Height);
        float rowGap = open[at].Box.Height / 2;
        // y grows upward on the screen: the row below has the smaller y.
        var others = open.Where(w => MathF.Abs(Mid(w.Box.Y, w.Box.Height) - y) > rowGap).ToList();
        if (others.Count == 0) { Move(page, step); return; }
        var ahead = others.Where(w => step > 0 ? Mid(w.Box.Y, w.Box.Height) < y : Mid(w.Box.Y, w.Box.Height) > y).ToList();
        // Past the last row the choice comes round to the first (and up from the first, to the last).
        float row = ahead.Count > 0
            ? (step > 0 ? ahead.Max(w => Mid(w.Box.Y, w.Box.Height)) : ahead.Min(w => Mid(w.Box.Y, w.Box.Height)))
            : (step > 0 ? others.Max(w => Mid(w.Box.Y, w.Box.Height)) : others.Min(w => Mid(w.Box.Y, w.Box.Height)));
        Selected = others.Where(w => MathF.Abs(Mid(w.Box.Y, w.Box.Height) - row) <= rowGap)
            .MinBy(w => MathF.Abs(Mid(w.Box.X, w.Box.Width) - x)).Button;
    }

    /// <summary>
    /// The mouse at (x, y) (pixels, origin lower left), with the button's edges this frame; returns the button a click
    /// chose, or -1. Moving the mouse onto a button also moves the keys' choice there.
    /// </summary>
    public int Mouse(MenuPage page, IReadOnlyList<Widget> widgets, float x, float y, bool moved, bool down, bool up)
    {
        var buttons = page.Buttons;
        Hovered = -1;
        foreach (var w in widgets)
        {
            if (w.Kind != WidgetKind.Button || !buttons[w.Button].Enabled) continue;
            var b = w.Box;
            if (x >= b.X && x <= b.Right && y >= b.Y && y <= b.Top) { Hovered = w.Button; break; }
        }
        if (moved && Hovered >= 0) Selected = Hovered;
        if (down) Held = Hovered;
        if (!up) return -1;
        int chosen = Held >= 0 && Held == Hovered ? Held : -1;
        Held = -1;
        if (chosen >= 0) Selected = chosen;
        return chosen;
    }

    /// <summary>How button i looks now.</summary>
    public ButtonLook Look(MenuPage page, int i)
    {
        if (!page.Buttons[i].Enabled) return ButtonLook.Disabled;
        if (i == Held && i == Hovered) return ButtonLook.Pressed;
        if (i == Selected) return ButtonLook.Selected;
        return i == Hovered ? ButtonLook.Hovered : ButtonLook.Normal;
    }
}
