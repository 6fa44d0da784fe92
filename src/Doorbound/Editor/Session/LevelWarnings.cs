using Doorbound.Editor.Model;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;

namespace Doorbound.Editor.Session;

/// <summary>
/// What a level built in the world may do wrong although the checks pass it: a piece standing in another (a wall put
/// through the character or the door), a piece outside the play area, where a player never sees it. The editor shows
/// each at its piece; a save is not refused for them, since a designer may mean them.
/// </summary>
public static class LevelWarnings
{
    // Boxes that meet by less than this (pieces standing side by side, or one on another) do not count as one in another.
    private const float Touch = 0.05f;

    /// <summary>The warnings of the level as the world shows it, each with its piece, the play area (left, right, bottom, top) given on the level's plane.</summary>
    public static IReadOnlyList<(string Message, int Piece)> Of(World world, Level level, Palette palette, (float X0, float X1, float Y0, float Y1) area)
    {
        var warnings = new List<(string, int)>();
        var solid = new List<(Piece Piece, float X0, float Y0, float X1, float Y1)>();
        foreach (var piece in level.Pieces)
        {
            if (palette.KindOf(piece) is not { Movable: true } kind || world.FindObject("/" + piece.Name) is not { } shown) continue;
            var at = shown.Position;
            var box = Box(shown) ?? (at.X, at.Y, at.X, at.Y);
            if (box.X1 < area.X0 || box.X0 > area.X1 || box.Y1 < area.Y0 || box.Y0 > area.Y1)
                warnings.Add(($"{piece.Name} is outside the play area: a player does not see it", piece.Id));
            // Blocks and ledges are the ground: pieces stand on them and against them.
            if (!kind.Ground && Box(shown) is not null) solid.Add((piece, box.X0, box.Y0, box.X1, box.Y1));
        }
        for (int i = 0; i < solid.Count; i++)
            for (int j = 0; j < i; j++)
            {
                var (a, b) = (solid[i], solid[j]);
                if (MathF.Min(a.X1, b.X1) - MathF.Max(a.X0, b.X0) > Touch && MathF.Min(a.Y1, b.Y1) - MathF.Max(a.Y0, b.Y0) > Touch)
                    warnings.Add(($"{a.Piece.Name} stands in {b.Piece.Name}", a.Piece.Id));
            }
        return warnings;
    }

    // The piece's solid boxes on the level's plane, as one rectangle; null for a piece with none (triggers do not count).
    private static (float X0, float Y0, float X1, float Y1)? Box(Engine.Objects.SceneObject shown)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The piece's own box where it has one (a character's limbs have boxes of their own, which swing wider).
        var boxes = shown.GetAll<BoxCollider>().Where(b => !b.isTrigger).ToList();
        if (boxes.Count == 0) boxes = shown.GetAllInDescendants<BoxCollider>();
        foreach (var box in boxes)
        {
            if (box.isTrigger) continue;
            for (int i = 0; i < 8; i++)
            {
                var corner = box.center + new Vec3(((i & 1) - 0.5f) * box.size.X, (((i >> 1) & 1) - 0.5f) * box.size.Y, (((i >> 2) & 1) - 0.5f) * box.size.Z);
                var p = box.Owner.TransformPoint(corner);
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return x0 <= x1 ? (x0, y0, x1, y1) : null;
    }
}
