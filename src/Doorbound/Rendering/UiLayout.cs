using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Rendering;

/// <summary>A rectangle on the screen in pixels, origin lower left, y up (the canvas's own space).</summary>
public readonly record struct ScreenBox(float X, float Y, float Width, float Height)
{
    /// <summary>Right edge.</summary>
    public float Right => X + Width;

    /// <summary>Top edge.</summary>
    public float Top => Y + Height;

    /// <summary>Whether the two boxes share any area (touching edges do not count).</summary>
    public bool Overlaps(ScreenBox o) => X < o.Right && o.X < Right && Y < o.Top && o.Y < Top;

    /// <summary>Whether the box lies wholly inside a screen of that size.</summary>
    public bool InsideScreen(int width, int height) => X >= 0 && Y >= 0 && Right <= width && Top <= height;

    /// <inheritdoc/>
    public override string ToString() => $"({X:0},{Y:0} {Width:0}x{Height:0})";
}

/// <summary>Where a canvas text is drawn and how big: the one answer the drawer and the layout tests share.</summary>
public readonly record struct TextPlacement(ScreenBox Box, float Size);

/// <summary>
/// Lays out the canvas texts for the window they are drawn in. A text keeps its place and its size in reference
/// units (the canvas scales with the screen's height), but never runs off the sides of the screen: on a narrow or
/// tall window a line too wide for it is drawn smaller, until it fits between the side margins.
/// </summary>
public static class UiLayout
{
    /// <summary>The share of the screen's width kept clear at each side.</summary>
    public const float SideMargin = 0.07f;

    /// <summary>Where the text on this object is drawn on a screen of that width, at the size it fits.</summary>
    public static TextPlacement Place(SceneObject o, UIText t, FontMetrics font, int screenWidth)
    {
        var p = o.Position;
        float size = t.fontSize * o.LossyScale.Y;
        float margin = screenWidth * SideMargin;
        // The room the text has from its anchor, by how it lines up there.
        float room = t.alignment switch
        {
            TextAlignment.Left => screenWidth - margin - p.X,
            TextAlignment.Right => p.X - margin,
            _ => 2 * MathF.Min(p.X - margin, screenWidth - margin - p.X),
        };
        size = font.FitSize(t.text, size, MathF.Max(room, 1f));
        var (w, h) = font.Measure(t.text, size);
        float x = t.alignment switch
        {
            TextAlignment.Left => p.X,
            TextAlignment.Right => p.X - w,
            _ => p.X - w / 2,
        };
        return new TextPlacement(new ScreenBox(x, p.Y - h / 2, w, h), size);
    }
}
