using System.Numerics;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop.Screens;

/// <summary>How a button looks this frame.</summary>
public enum ButtonLook { Normal, Hovered, Selected, Pressed, Disabled }

/// <summary>
/// Draws a laid-out page over whatever the window shows: a backdrop that hides the level behind it, the words, and
/// the buttons in their states (the mouse over one lights it, held down it sinks, the keys' choice is orange).
/// </summary>
public sealed class MenuView
{
    private static readonly Color Backdrop = new(10, 14, 30, 212);
    private static readonly Color TitleColour = new(255, 226, 150, 255);
    private static readonly Color TextColour = new(232, 238, 248, 255);
    private static readonly Color HeaderColour = new(150, 190, 240, 255);
    private static readonly Color HintColour = new(170, 182, 205, 230);

    private readonly Font _font;

    /// <summary>A view drawing with the given font (the game's, loaded by the canvas drawer).</summary>
    public MenuView(Font font) => _font = font;

    /// <summary>Draws the page's widgets; look tells each button's state.</summary>
    public void Draw(IReadOnlyList<Widget> widgets, int width, int height, Func<int, ButtonLook> look, bool backdrop = true)
    {
        if (backdrop) Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        foreach (var w in widgets)
        {
            switch (w.Kind)
            {
                case WidgetKind.Button: DrawButton(w, height, look(w.Button)); break;
                case WidgetKind.Title: Words(w, height, TitleColour, 0); break;
                case WidgetKind.Header: Words(w, height, HeaderColour, 0); break;
                case WidgetKind.Hint: Words(w, height, HintColour, 0); break;
                default: Words(w, height, TextColour, 0); break;
            }
        }
    }

    private void DrawButton(Widget w, int height, ButtonLook look)
    {
        float sink = look == ButtonLook.Pressed ? MathF.Max(2f, w.Box.Height * 0.05f) : 0f;
        var r = new Rectangle(w.Box.X, height - w.Box.Top + sink, w.Box.Width, w.Box.Height);
        var (fill, edge, text) = look switch
        {
            ButtonLook.Pressed => (new Color(200, 104, 24, 255), new Color(120, 60, 10, 255), Color.White),
            ButtonLook.Selected => (new Color(242, 140, 40, 245), new Color(255, 200, 120, 255), Color.White),
            ButtonLook.Hovered => (new Color(92, 110, 150, 240), new Color(190, 210, 245, 255), Color.White),
            ButtonLook.Disabled => (new Color(40, 46, 62, 200), new Color(60, 68, 88, 220), new Color(120, 128, 146, 255)),
            _ => (new Color(58, 70, 100, 230), new Color(100, 118, 160, 255), TextColour),
        };
        // A darker lip under the button reads as depth; pressed, the button sinks onto it.
        if (look != ButtonLook.Pressed)
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + r.Height * 0.08f, r.Width, r.Height), 0.3f, 8, new Color(0, 0, 0, 90));
        Raylib.DrawRectangleRounded(r, 0.3f, 8, fill);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 8, MathF.Max(1f, w.Box.Height * 0.04f), edge);
        Words(w, height, text, sink);
    }

    private void Words(Widget w, int height, Color colour, float sink)
    {
        if (string.IsNullOrEmpty(w.Text)) return;
        float size = w.TextSize;
        var m = Raylib.MeasureTextEx(_font, w.Text, size, FontMetrics.Spacing(size));
        float x = w.Box.X + (w.Box.Width - m.X) / 2;
        float y = height - w.Box.Top + (w.Box.Height - m.Y) / 2 + sink;
        Raylib.DrawTextEx(_font, w.Text, new Vector2(x, y), size, FontMetrics.Spacing(size), colour);
    }
}
