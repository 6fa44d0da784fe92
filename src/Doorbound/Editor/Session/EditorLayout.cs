using Doorbound.Editor.Model;
using Doorbound.Rendering;

namespace Doorbound.Editor.Session;

/// <summary>
/// One box of the editor's panels, in window pixels from the top-left corner (as the mouse counts): a palette entry
/// ("kind:wall"), a section header (no id), a tool ("tool:Undo", "save", "play") or a setting of the selected piece
/// ("set:0"). Label is the text drawn in it.
/// </summary>
public sealed record PanelBox(string? Id, string Label, float X, float Y, float Width, float Height)
{
    /// <summary>Whether a window point lies in the box.</summary>
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>The box's right edge.</summary>
    public float Right => X + Width;

    /// <summary>The box's bottom edge.</summary>
    public float Bottom => Y + Height;
}

/// <summary>
/// Where the editor's panels stand in a window of a given size, measured with the font they are drawn in: the palette
/// down the left edge (its sections and kinds), the tools along the top (with their keys where the window is wide
/// enough for one row of them, else their words alone, in as many rows as they need), the selected piece's settings
/// down the right edge, the status along the bottom (wrapped onto a second line in a narrow window). The level shows
/// in what is left between them.
/// </summary>
public sealed class EditorLayout
{
    /// <summary>The palette's width in pixels.</summary>
    public const float PaletteWidth = 170;

    /// <summary>The height of one row of tools and of one line of the status.</summary>
    public const float RowHeight = 30;

    /// <summary>The size the tools' words are drawn at.</summary>
    public const float ToolTextSize = 16;

    /// <summary>The size the status is drawn at.</summary>
    public const float StatusTextSize = 19;

    /// <summary>The size the settings are drawn at (smaller where a long one would not fit the panel).</summary>
    public const float SettingTextSize = 17;

    // Space between a box's edge and its words.
    private const float Pad = 6;

    /// <summary>The tools along the top: their words with the key that does the same, their words alone, and the id a click on one gives.</summary>
    public static readonly IReadOnlyList<(string Label, string Short, string Id)> Tools = new[]
    {
        ("New  Ctrl+N", "New", "new"), ("Open  Ctrl+O", "Open", "open"), ("Play-test  F5", "Play-test", "play"), ("Save  Ctrl+S", "Save", "save"),
        ("Prove  L", "Prove", "tool:Prove"), ("Save proven", "Save proven", "save-proven"),
        ("Undo  Ctrl+Z", "Undo", "tool:Undo"), ("Redo  Ctrl+Y", "Redo", "tool:Redo"), ("Turn  R", "Turn", "tool:Turn"),
        ("Delete  Del", "Delete", "tool:Delete"), ("Snap on  G", "Snap on", "tool:ToggleSnap"), ("Close-up  V", "Close-up", "tool:CloseUpFromView"),
    };

    private readonly FontMetrics _font;

    private EditorLayout(int width, int height, FontMetrics font, bool snap)
    {
        Width = width;
        Height = height;
        _font = font;
        ToolBoxes = LayTools(snap);
        TopHeight = ToolBoxes.Max(b => b.Bottom) + 2;
        // A window too narrow for the longest status the editor says on one line gives it two.
        StatusHeight = width - PaletteWidth - 2 * Pad >= 900 ? RowHeight : 2 * RowHeight - 6;
        SettingsWidth = Math.Clamp(width * 0.3f, 150, 220);
    }

    /// <summary>The editor's panels in a window of the given size, its words measured with font; snap says which way the snap tool reads.</summary>
    public static EditorLayout For(int width, int height, FontMetrics font, bool snap = true) =>
        new(Math.Max(1, width), Math.Max(1, height), font, snap);

    /// <summary>The window's width.</summary>
    public int Width { get; }

    /// <summary>The window's height.</summary>
    public int Height { get; }

    /// <summary>The height the tools take along the top: one row of them or more.</summary>
    public float TopHeight { get; }

    /// <summary>The height of the status along the bottom.</summary>
    public float StatusHeight { get; }

    /// <summary>The settings panel's width.</summary>
    public float SettingsWidth { get; }

    /// <summary>The tools along the top, left to right after the palette, row under row where one row is not enough.</summary>
    public IReadOnlyList<PanelBox> ToolBoxes { get; }

    // The words with their keys in one row where they fit; else the words alone, wrapped into rows.
    private List<PanelBox> LayTools(bool snap)
    {
        var full = Tools.Select(t => (Label: SnapWords(t.Label, t.Id, snap, full: true), t.Id)).ToList();
        var boxes = Wrap(full);
        if (boxes.Max(b => b.Bottom) <= RowHeight) return boxes;
        return Wrap(Tools.Select(t => (Label: SnapWords(t.Short, t.Id, snap, full: false), t.Id)).ToList());
    }

    private static string SnapWords(string label, string id, bool snap, bool full) =>
        id != "tool:ToggleSnap" ? label : (snap ? "Snap on" : "Snap off") + (full ? "  G" : "");

    private List<PanelBox> Wrap(List<(string Label, string Id)> tools)
    {
        float left = PaletteWidth + 4, right = Width - 4, x = left, y = 2;
        var boxes = new List<PanelBox>();
        foreach (var (label, id) in tools)
        {
            // A box as wide as its words; the words shrink only where one box alone is wider than the row.
            float w = Math.Min(_font.Measure(label, ToolTextSize).Width + 2 * Pad, Math.Max(1, right - left));
            if (x > left && x + w > right)
            {
                x = left;
                y += RowHeight;
            }
            boxes.Add(new PanelBox(id, label, x, y, w, RowHeight - 4));
            x += w + 4;
        }
        return boxes;
    }

    /// <summary>The size a tool's words are drawn at in its box (the tool size, or smaller in a window too narrow for them).</summary>
    public float ToolText(PanelBox tool) => _font.FitSize(tool.Label, ToolTextSize, tool.Width - 2 * Pad);

    /// <summary>The palette: each section's header, then its kinds, rows shrunk to fit between the tools and the status.</summary>
    public IReadOnlyList<PanelBox> PaletteBoxes(Palette palette)
    {
        var kinds = palette.Kinds.Where(k => k.Placeable).ToList();
        var groups = kinds.Select(k => k.Group).Distinct().ToList();
        float top = TopHeight + 4, room = Height - StatusHeight - 4 - top, rows = kinds.Count + groups.Count;
        float row = Math.Clamp(room / rows, 12, 24);
        var boxes = new List<PanelBox>();
        float y = top;
        foreach (var g in groups)
        {
            boxes.Add(new PanelBox(null, g, 4, y, PaletteWidth - 8, row));
            y += row;
            foreach (var k in kinds.Where(k => k.Group == g))
            {
                boxes.Add(new PanelBox("kind:" + k.Id, k.Label, 12, y, PaletteWidth - 16, row));
                y += row;
            }
        }
        return boxes;
    }

    /// <summary>The size a palette entry's words are drawn at: three quarters of its row, smaller if the words would not fit.</summary>
    public float PaletteText(PanelBox entry, bool header) =>
        _font.FitSize(entry.Label, entry.Height * (header ? 0.8f : 0.75f), entry.Width - (header ? 0 : Pad));

    /// <summary>The selected piece's settings down the right edge, one row each, under a header naming the piece.</summary>
    public IReadOnlyList<PanelBox> SettingBoxes(PieceKind kind, string pieceName)
    {
        float x = Width - SettingsWidth;
        var boxes = new List<PanelBox> { new(null, pieceName, x, TopHeight + 4, SettingsWidth - 4, 24) };
        for (int i = 0; i < kind.Settings.Count; i++)
            boxes.Add(new PanelBox("set:" + i, kind.Settings[i].Label, x, TopHeight + 30 + i * 26, SettingsWidth - 4, 24));
        return boxes;
    }

    /// <summary>The size a line of the settings panel is drawn at in a box of its width.</summary>
    public float SettingText(string line, PanelBox box) => _font.FitSize(line, SettingTextSize, box.Width - 2 * Pad);

    /// <summary>
    /// The status's lines as drawn along the bottom: the text broken at spaces to the status's width, as many lines as
    /// the status has room for; what does not fit ends the last line with "...".
    /// </summary>
    public IReadOnlyList<string> StatusLines(string text)
    {
        float room = Width - PaletteWidth - 2 * Pad;
        int most = StatusHeight > RowHeight ? 2 : 1;
        var lines = new List<string>();
        string line = "";
        var words = text.Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            string tried = line.Length == 0 ? words[i] : line + " " + words[i];
            if (line.Length == 0 || Fits(tried, room)) { line = tried; continue; }
            lines.Add(line);
            line = words[i];
            if (lines.Count == most)
            {
                // No room for another line: the last one says there is more.
                lines[^1] = Clipped(lines[^1] + " " + string.Join(" ", words[i..]), room);
                return lines;
            }
        }
        lines.Add(Fits(line, room) ? line : Clipped(line, room));
        return lines;
    }

    /// <summary>The x where the status's words start.</summary>
    public static float StatusLeft => PaletteWidth + Pad + 2;

    private bool Fits(string text, float room) => _font.Measure(text, StatusTextSize).Width <= room;

    private string Clipped(string text, float room)
    {
        if (Fits(text, room)) return text;
        int n = text.Length;
        while (n > 0 && !Fits(text[..n].TrimEnd() + "...", room)) n--;
        return text[..n].TrimEnd() + "...";
    }

    /// <summary>The height of one row of the open list.</summary>
    public const float ListRow = 26;

    /// <summary>The size the open list's rows are drawn at.</summary>
    public const float ListTextSize = 18;

    // The open list's title above its rows, and the two lines under them (a refusal, the keys).
    private const float ListTitle = 36, ListFoot = 54;

    /// <summary>
    /// The open list's panel in the middle of the room between the tools and the status, and a box for each of its
    /// rows that fits, from the row that keeps the highlighted choice in sight: "open:N" for a choice, no id for a header.
    /// </summary>
    public (PanelBox Panel, IReadOnlyList<PanelBox> Rows) OpenBoxes(OpenList list)
    {
        float w = Math.Min(560, Width - 16), x = (Width - w) / 2;
        float top = TopHeight + 6, bottom = Height - StatusHeight - 6;
        int fit = Math.Max(1, (int)((bottom - top - ListTitle - ListFoot) / ListRow));
        int shown = Math.Min(fit, list.Rows.Count);
        float h = ListTitle + shown * ListRow + ListFoot;
        float y = top + Math.Max(0, (bottom - top - h) / 2);
        int first = list.Rows.Count > shown ? list.FirstRow(shown) : 0;
        var rows = new List<PanelBox>();
        for (int i = 0; i < shown; i++)
        {
            var (label, choice) = list.Rows[first + i];
            float indent = choice >= 0 ? 16 : 8;
            rows.Add(new PanelBox(choice >= 0 ? "open:" + choice : null, label, x + indent, y + ListTitle + i * ListRow, w - indent - 8, ListRow - 2));
        }
        return (new PanelBox(null, "Open a level", x, y, w, h), rows);
    }

    /// <summary>Text to draw in a width at a size: smaller where it would not fit, down to 11 px, and cut with "..." below that.</summary>
    public (string Text, float Size) Fitted(string text, float size, float width)
    {
        float fit = _font.FitSize(text, size, width);
        if (fit >= 11) return (text, fit);
        if (_font.Measure(text, 11).Width <= width) return (text, 11);
        int n = text.Length;
        while (n > 0 && _font.Measure(text[..n].TrimEnd() + "...", 11).Width > width) n--;
        return (text[..n].TrimEnd() + "...", 11);
    }

    /// <summary>Whether a window point falls on the level rather than on a panel.</summary>
    public bool OnLevel(float x, float y, bool settingsShown) =>
        x >= PaletteWidth && y >= TopHeight && y < Height - StatusHeight && (!settingsShown || x < Width - SettingsWidth);
}
