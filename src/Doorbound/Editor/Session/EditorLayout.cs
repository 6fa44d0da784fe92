using Doorbound.Editor.Model;

namespace Doorbound.Editor.Session;

/// <summary>
/// One box of the editor's panels, in window pixels from the top-left corner (as the mouse counts): a palette entry
/// ("kind:wall"), a section header (no id), a tool ("tool:Undo", "save", "play") or a setting of the selected piece
/// ("set:0").
/// </summary>
public sealed record PanelBox(string? Id, string Label, float X, float Y, float Width, float Height)
{
    /// <summary>Whether a window point lies in the box.</summary>
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the editor's panels stand in a window of a given size: the palette down the left edge (its sections and
/// kinds), the tools along the top, the selected piece's settings down the right edge, the status along the bottom.
/// The level shows in what is left between them.
/// </summary>
public static class EditorLayout
{
    /// <summary>The palette's width in pixels.</summary>
    public const float PaletteWidth = 170;

    /// <summary>The settings panel's width in pixels.</summary>
    public const float SettingsWidth = 220;

    /// <summary>The height of the tool bar and of the status line.</summary>
    public const float BarHeight = 30;

    /// <summary>The tools along the top: what each says and the id a click on it gives.</summary>
    public static readonly IReadOnlyList<(string Label, string Id)> Tools = new[]
    {
        ("New  Ctrl+N", "new"), ("Play-test  F5", "play"), ("Save  Ctrl+S", "save"), ("Prove  L", "tool:Prove"), ("Save proven", "save-proven"),
        ("Undo  Ctrl+Z", "tool:Undo"), ("Redo  Ctrl+Y", "tool:Redo"), ("Turn  R", "tool:Turn"), ("Delete  Del", "tool:Delete"),
        ("Snap  G", "tool:ToggleSnap"), ("Close-up  V", "tool:CloseUpFromView"),
    };

    /// <summary>The palette: each section's header, then its kinds, rows shrunk to fit the window's height.</summary>
    public static IReadOnlyList<PanelBox> PaletteBoxes(Palette palette, int height)
    {
        var kinds = palette.Kinds.Where(k => k.Placeable).ToList();
        var groups = kinds.Select(k => k.Group).Distinct().ToList();
        float top = BarHeight + 4, rows = kinds.Count + groups.Count;
        float row = Math.Clamp((height - top - BarHeight - 4) / rows, 12, 24);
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

    /// <summary>The tools along the top, left to right after the palette.</summary>
    public static IReadOnlyList<PanelBox> ToolBoxes(int width)
    {
        float x = PaletteWidth + 4, w = Math.Clamp((width - PaletteWidth - 8) / Tools.Count, 60, 130);
        return Tools.Select((t, i) => new PanelBox(t.Id, t.Label, x + i * w, 2, w - 4, BarHeight - 4)).ToList();
    }

    /// <summary>The selected piece's settings down the right edge, one row each, under a header naming the piece.</summary>
    public static IReadOnlyList<PanelBox> SettingBoxes(PieceKind kind, string pieceName, int width)
    {
        float x = width - SettingsWidth;
        var boxes = new List<PanelBox> { new(null, pieceName, x, BarHeight + 4, SettingsWidth - 4, 24) };
        for (int i = 0; i < kind.Settings.Count; i++)
            boxes.Add(new PanelBox("set:" + i, kind.Settings[i].Label, x, BarHeight + 30 + i * 26, SettingsWidth - 4, 24));
        return boxes;
    }

    /// <summary>Whether a window point falls on the level rather than on a panel.</summary>
    public static bool OnLevel(float x, float y, int width, int height, bool settingsShown) =>
        x >= PaletteWidth && y >= BarHeight && y < height - BarHeight && (!settingsShown || x < width - SettingsWidth);
}
