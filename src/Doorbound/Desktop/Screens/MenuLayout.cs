using Doorbound.Rendering;

namespace Doorbound.Desktop.Screens;

/// <summary>What a laid-out piece of a page is.</summary>
public enum WidgetKind { Title, Text, Header, Button, Hint }

/// <summary>
/// One placed piece of a page: its kind, its words, its box on the screen (pixels, origin lower left, y up, as the
/// canvas has it), the size its words are drawn at, and for a button its place among the page's buttons (else -1).
/// </summary>
public readonly record struct Widget(WidgetKind Kind, string Text, ScreenBox Box, float TextSize, int Button)
{
    /// <summary>The box of the words themselves, centred in the widget's box, at the size they are drawn.</summary>
    public ScreenBox TextBox(FontMetrics font)
    {
        var (w, h) = font.Measure(Text, TextSize);
        return new ScreenBox(Box.X + (Box.Width - w) / 2, Box.Y + (Box.Height - h) / 2, w, h);
    }
}

/// <summary>
/// Places a page on a window of any shape: sizes are worked at a 720-pixel-high window and scaled with the
/// window's height, narrowed to fit its width, and shrunk again, no more than needed, until the whole page stands
/// between the top margin and the hint at the foot. Words too long for their box are drawn smaller, never cut.
/// </summary>
public static class MenuLayout
{
    // Sizes at a 720-pixel-high window.
    private const float TitleSize = 60, TextSize = 28, HeaderSize = 24, HintSize = 20;
    private const float ButtonHeight = 54, ButtonText = 30, ColumnWidth = 420, GridWidth = 150, GridHeight = 50, Gap = 10;

    /// <summary>The page's widgets for a window of that size, measured with the font the window draws with.</summary>
    public static IReadOnlyList<Widget> Lay(MenuPage page, int width, int height, FontMetrics font)
    {
        float u = MathF.Min(height / 720f, width * 0.9f / ColumnWidth);
        float hintBand = HintSize * 2.2f;
        // Shrink in small steps until the page fits above the hint band. A grid gains columns as it shrinks, so its
        // height falls by jumps: shrinking by the overflow's ratio would overshoot on a tall, narrow window and
        // leave the level select small in the top half of the screen.
        for (int round = 0; round < 200 && Height(page, u, width) > height - (hintBand + 24f) * u; round++)
            u *= 0.98f;
        var widgets = new List<Widget>();
        float hint = HintSize * u;
        float centre = width / 2f;
        float block = Height(page, u, width);
        float footTop = hintBand * u;
        // The page stands centred in the room above the hint band.
        float top = footTop + (height - footTop + block) / 2f;
        top = MathF.Min(top, height - 12f * u);

        float y = top;
        Line(WidgetKind.Title, page.Title, TitleSize * u, TitleSize * 1.3f * u, width * 0.92f);
        y -= Gap * u;
        foreach (var line in page.Lines) Line(WidgetKind.Text, line, TextSize * u, TextSize * 1.45f * u, width * 0.92f);
        if (page.Lines.Count > 0) y -= Gap * u;
        int index = 0;
        foreach (var group in page.Groups)
        {
            if (group.Header is { } header) Line(WidgetKind.Header, header, HeaderSize * u, HeaderSize * 1.6f * u, width * 0.92f);
            if (page.Grid)
            {
                int cols = Columns(u, width);
                float bw = GridWidth * u, bh = GridHeight * u, gap = Gap * u;
                for (int i = 0; i < group.Buttons.Count; i++)
                {
                    int col = i % cols, row = i / cols;
                    int inRow = Math.Min(cols, group.Buttons.Count - row * cols);
                    float rowWidth = inRow * bw + (inRow - 1) * gap;
                    float x = centre - rowWidth / 2 + col * (bw + gap);
                    float by = y - (row + 1) * bh - row * gap;
                    widgets.Add(Button(group.Buttons[i], new ScreenBox(x, by, bw, bh), ButtonText * 0.9f * u, index++));
                }
                int rows = (group.Buttons.Count + cols - 1) / cols;
                y -= rows * bh + rows * gap + gap;
            }
            else
            {
                float bw = MathF.Min(ColumnWidth * u, width * 0.9f), bh = ButtonHeight * u;
                foreach (var b in group.Buttons)
                {
                    widgets.Add(Button(b, new ScreenBox(centre - bw / 2, y - bh, bw, bh), ButtonText * u, index++));
                    y -= bh + Gap * u;
                }
            }
        }
        var hintBox = new ScreenBox(width * 0.03f, (footTop - hint) / 2, width * 0.94f, hint);
        widgets.Add(new Widget(WidgetKind.Hint, page.Hint, hintBox, font.FitSize(page.Hint, hint, hintBox.Width), -1));
        return widgets;

        void Line(WidgetKind kind, string text, float size, float lineHeight, float maxWidth)
        {
            var box = new ScreenBox(centre - maxWidth / 2, y - lineHeight, maxWidth, lineHeight);
            widgets.Add(new Widget(kind, text, box, font.FitSize(text, size, maxWidth), -1));
            y -= lineHeight;
        }

        Widget Button(MenuButton b, ScreenBox box, float size, int i) =>
            new(WidgetKind.Button, b.Label, box, font.FitSize(b.Label, size, box.Width * 0.88f), i);
    }

    /// <summary>How many small buttons stand in a row of the grid at scale u.</summary>
    private static int Columns(float u, int width) =>
        Math.Clamp((int)((width * 0.94f + Gap * u) / ((GridWidth + Gap) * u)), 1, 8);

    // The height of everything but the hint, at scale u.
    private static float Height(MenuPage page, float u, int width)
    {
        float h = TitleSize * 1.3f * u + Gap * u;
        if (page.Lines.Count > 0) h += page.Lines.Count * TextSize * 1.45f * u + Gap * u;
        foreach (var g in page.Groups)
        {
            if (g.Header is not null) h += HeaderSize * 1.6f * u;
            if (page.Grid)
            {
                int rows = (g.Buttons.Count + Columns(u, width) - 1) / Columns(u, width);
                h += rows * (GridHeight + Gap) * u + Gap * u;
            }
            else h += g.Buttons.Count * (ButtonHeight + Gap) * u;
        }
        return h;
    }
}
