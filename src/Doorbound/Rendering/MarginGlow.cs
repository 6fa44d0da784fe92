using Doorbound.Engine;
using Doorbound.Game.Pressing;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>The screen's edges, as flags.</summary>
[Flags]
public enum ScreenEdges { None = 0, Left = 1, Right = 2, Bottom = 4, Top = 8 }

/// <summary>
/// While a piece is held, the margin at each edge of the screen where the pointer no longer moves it: a soft band
/// along every edge, and the band the pointer is in lit, so a piece that stops short of where the hand went shows why.
/// </summary>
public static class MarginGlow
{
    /// <summary>What the bands show now: the margin's width as a share of the screen, and the edges the pointer is in; null when nothing is held.</summary>
    public static (float Margin, ScreenEdges Lit)? State(World world)
    {
        var presses = world.Presses();
        if (presses.Held is not { } held) return null;
        IDraggable? piece = null;
        var pieces = presses.Draggables;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].Owner == held) piece = pieces[i];
        if (piece is null || world.Screen.Width <= 0 || world.Screen.Height <= 0) return null;
        float m = piece.ScreenMargin;
        var p = world.Pointer.Position;
        float x = p.X / world.Screen.Width, y = p.Y / world.Screen.Height;
        // The piece follows only while the pointer is strictly inside: on the line is in the margin.
        var lit = ScreenEdges.None;
        if (x <= m) lit |= ScreenEdges.Left;
        if (x >= 1 - m) lit |= ScreenEdges.Right;
        if (y <= m) lit |= ScreenEdges.Bottom;
        if (y >= 1 - m) lit |= ScreenEdges.Top;
        return (m, lit);
    }

    /// <summary>Draws the bands over the frame (2D, after the scene), fading from the edge inward.</summary>
    public static void Draw(World world)
    {
        if (State(world) is not var (m, lit)) return;
        int w = world.Screen.Width, h = world.Screen.Height;
        int bx = (int)MathF.Round(w * m), by = (int)MathF.Round(h * m);
        Band(new Rectangle(0, 0, bx, h), horizontal: true, fromStart: true, (lit & ScreenEdges.Left) != 0);
        Band(new Rectangle(w - bx, 0, bx, h), horizontal: true, fromStart: false, (lit & ScreenEdges.Right) != 0);
        Band(new Rectangle(0, 0, w, by), horizontal: false, fromStart: true, (lit & ScreenEdges.Top) != 0);
        Band(new Rectangle(0, h - by, w, by), horizontal: false, fromStart: false, (lit & ScreenEdges.Bottom) != 0);
    }

    // One edge's band: strongest at the screen's edge, gone at the margin's inner line. Raylib's y runs down.
    private static void Band(Rectangle r, bool horizontal, bool fromStart, bool lit)
    {
        var edge = lit ? new Color(255, 170, 60, 150) : new Color(255, 255, 255, 34);
        var inner = new Color(edge.R, edge.G, edge.B, (byte)0);
        var (a, b) = fromStart ? (edge, inner) : (inner, edge);
        if (horizontal) Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, a, b);
        else Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, a, b);
        // The inner line, where the pointer stops moving the piece.
        var line = lit ? new Color(255, 190, 90, 200) : new Color(255, 255, 255, 60);
        if (horizontal) Raylib.DrawRectangle((int)(fromStart ? r.X + r.Width - 2 : r.X), (int)r.Y, 2, (int)r.Height, line);
        else Raylib.DrawRectangle((int)r.X, (int)(fromStart ? r.Y + r.Height - 2 : r.Y), (int)r.Width, 2, line);
    }
}
