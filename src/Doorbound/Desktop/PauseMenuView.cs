/*
 * Paints the menu from the state and layout PauseMenu holds, keeping only a font between calls.
 * Draw takes each button's rectangle from LineRect, which also decides what a click hits, so
 * picture and click areas agree. Dispose has to run while the window is still open.
 */
using System.Numerics;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>Draws the pause menu over the still game: a dimmed screen, the title, and the lines as buttons.</summary>
public sealed class PauseMenuView : IDisposable
{
    private readonly Font _font;
    /// <summary>
    /// True only for a font loaded here; raylib owns its default font, so Dispose leaves that one
    /// alone.
    /// </summary>
    private readonly bool _ownFont;

    /// <summary>Loads the menu's font (the system's sans, else raylib's own); needs an open window.</summary>
    public PauseMenuView()
    {
        if (FontLocator.FindSans() is { } path)
        {
            _font = Raylib.LoadFontEx(path, 64, null!, 0);
            // Texture id 0 means no glyph atlas was made, so the default font takes over below.
            _ownFont = _font.Texture.Id != 0;
        }
        if (!_ownFont) _font = Raylib.GetFontDefault();
        // Glyphs are stretched from one atlas size to many text sizes; bilinear filtering smooths
        // that.
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Draws the menu, the selected line lit.</summary>
    public void Draw(PauseMenu menu, int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(8, 12, 28, 205));
        float scale = menu.Scale(width, height);
        var lines = menu.Lines;
        var first = menu.LineRect(0, width, height);
        // In a 1280x720 window the main lines start at y 225.6, which centres the title at 168.
        Centered(menu.Title, width * 0.5f, first.Y - PauseMenu.LineHeight * scale * 0.9f, 60f * scale, new Color(255, 236, 190, 255));
        for (int i = 0; i < lines.Count; i++)
        {
            var r = menu.LineRect(i, width, height);
            bool on = i == menu.Selected;
            var fill = on ? new Color(242, 140, 40, 235) : new Color(255, 255, 255, 40);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.W, r.H), 0.35f, 8, fill);
            Centered(lines[i], r.X + r.W * 0.5f, r.Y + r.H * 0.5f, 36f * scale, on ? Color.White : new Color(230, 236, 245, 255));
        }
        const string hint = "Esc: back   Arrows + Enter or click: choose   M: mute";
        float hintSize = 20f * scale;
        float hintWidth = Raylib.MeasureTextEx(_font, hint, hintSize, 1f).X;
        // The scale fits the buttons, not this longer text: 620 pixels measured in a 600-wide
        // window exceeds 564, so size 20 drops to about 18.2.
        if (hintWidth > width * 0.94f) hintSize *= width * 0.94f / hintWidth;
        Centered(hint, width * 0.5f, height - 28f * scale, hintSize, new Color(200, 210, 225, 200));
    }

    private void Centered(string text, float x, float y, float size, Color colour)
    {
        var m = Raylib.MeasureTextEx(_font, text, size, 1f);
        Raylib.DrawTextEx(_font, text, new Vector2(x - m.X * 0.5f, y - m.Y * 0.5f), size, 1f, colour);
    }

    /// <summary>Frees the font.</summary>
    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
