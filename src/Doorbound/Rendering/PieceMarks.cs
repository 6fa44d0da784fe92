using System.Numerics;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Pressing;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// Shows what a draggable piece can do: a rail along its axis, as far as a drag can take it (under a piece that
/// slides sideways, behind one that moves up and down), and an arrowhead at each of its ends on that axis.
/// Drawn in the 3D pass, after the meshes.
/// </summary>
public sealed class PieceMarks
{
    private static readonly Color Rail = new(52, 64, 86, 110);
    private static readonly Color Arrow = new(255, 244, 214, 235);
    /// <summary>Draws the marks of every live draggable piece in the world.</summary>
    public void Draw(World world, Camera camera)
    {
        // The world keeps the list of draggables as they come and go: a frame searches and allocates nothing.
        var pieces = world.Presses().Draggables;
        if (pieces.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].IsLive) DrawOne(pieces[i], camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawOne(IDraggable piece, Camera camera)
    {
        var o = piece.Owner;
        Vec3 half = new(0.5f, 0.5f, 0.5f);
        if (o.Get<BoxCollider>() is { } box) half = new Vec3(box.size.X * 0.5f, box.size.Y * 0.5f, box.size.Z * 0.5f);
        Vec3 axis = piece.DragAxis;
        if (axis == Vec3.Forward) return; // along the view: nothing to show on screen
        Vec3 c = o.Position;
        float extent = axis == Vec3.Right ? half.X : half.Y;
        var (from, to) = Travel(piece, camera, c, axis, extent);
        // The rail: along the foot of a sliding piece, behind a rising one, so it shows beyond the piece's ends.
        Vec3 rail = axis == Vec3.Right ? c + new Vec3(0, 0.03f - half.Y, 0) : c + new Vec3(0, 0, half.Z + 0.05f);
        Cylinder(rail + axis * (from - Dot(c, axis)), rail + axis * (to - Dot(c, axis)), 0.035f, 0.035f, Rail);
        // Arrowheads just in front of the piece's face, pointing out along the axis.
        Vec3 front = c - new Vec3(0, 0, half.Z + 0.03f);
        float size = MathF.Min(0.28f, extent * 0.6f);
        for (float s = 1f; s >= -1f; s -= 2f)
        {
            Vec3 tip = front + axis * s * (extent - 0.06f);
            Cylinder(tip - axis * s * size, tip, size * 0.55f, 0.0f, Arrow);
        }
    }

    // The piece's coordinates on its axis between which a drag can move its centre: the view minus its margins.
    private static (float From, float To) Travel(IDraggable piece, Camera camera, Vec3 at, Vec3 axis, float extent)
    {
        float m = piece.ScreenMargin;
        var vp = camera.WorldToViewportPoint(at);
        float depth = -camera.Owner.Position.Z;
        Vec3 a = axis == Vec3.Right ? new Vec3(m, vp.Y, depth) : new Vec3(vp.X, m, depth);
        Vec3 b = axis == Vec3.Right ? new Vec3(1 - m, vp.Y, depth) : new Vec3(vp.X, 1 - m, depth);
        float lo = Dot(camera.ViewportToWorldPoint(a), axis) - extent;
        float hi = Dot(camera.ViewportToWorldPoint(b), axis) + extent;
        return (lo, hi);
    }

    private static float Dot(Vec3 a, Vec3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static void Cylinder(Vec3 a, Vec3 b, float ra, float rb, Color colour) =>
        Raylib.DrawCylinderEx(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z), ra, rb, 8, colour);
}
