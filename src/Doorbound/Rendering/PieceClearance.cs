using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;
using Doorbound.Game.Pressing;

namespace Doorbound.Rendering;

/// <summary>
/// Keeps the level's words off the pieces the player moves: a piece can be dragged to the edge of the screen, under
/// the title or the start text, and a text it comes under steps aside (is not drawn) until it has gone, so a piece is
/// never hidden under words. Words on a band or card of their own (the results, the result card) stay: they stand on
/// their backing, not on the level.
/// </summary>
public static class PieceClearance
{
    /// <summary>Whether the text on this object stands on a backing of its own: it or an object above it carries a solid image.</summary>
    public static bool OnOwnBacking(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.Get<UIImage>() is { } image && image.IsLive && image.color.A >= 0.8f && image.size.X > 0 && image.size.Y > 0) return true;
        return false;
    }

    /// <summary>Whether a box on the screen covers part of any piece the player can drag.</summary>
    public static bool OverAPiece(World world, ScreenBox box)
    {
        if (world.MainCamera is not { } camera) return false;
        var pieces = world.Presses().Draggables;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].IsLive && PieceBox(camera, pieces[i].Owner).Overlaps(box)) return true;
        return false;
    }

    /// <summary>The screen rectangle a piece covers: the eight corners of its box collider (a unit cube without one) through the camera.</summary>
    public static ScreenBox PieceBox(Camera camera, SceneObject piece)
    {
        var box = piece.Get<BoxCollider>();
        var size = box?.size ?? Vec3.One;
        var centre = box?.center ?? Vec3.Zero;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vec3(((i & 1) - 0.5f) * size.X, (((i >> 1) & 1) - 0.5f) * size.Y, (((i >> 2) & 1) - 0.5f) * size.Z);
            var s = camera.WorldToScreenPoint(piece.TransformPoint(corner));
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return new ScreenBox(x0, y0, x1 - x0, y1 - y0);
    }
}
