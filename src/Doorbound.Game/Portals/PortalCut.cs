using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Game.Portals;

/// <summary>
/// Where a traveller and its copy are cut, and which side of the cut each hides. The heights go into "edge"
/// (written by the portal); this writes the rest into the same materials: "sliceNormal", the direction of the
/// side that is not drawn, and "sliceOrigin", the portal's position. A portal that faces more up or down than
/// sideways (a floor or a ceiling portal) cuts at a height; one that faces sideways (a wall portal) cuts along
/// its own upright plane, so a creature walking through it is cut where it meets the screen.
/// </summary>
public static class PortalCut
{
    /// <summary>The cut's normal toward a portal's front: straight up or down, or level for a portal that faces sideways.</summary>
    public static Vec3 FrontOf(SceneObject portal)
    {
        Vec3 f = portal.Forward;
        float level = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (MathF.Abs(f.Y) >= level) return new Vec3(0, f.Y < 0 ? -1 : 1, 0);
        return new Vec3(f.X / level, 0, f.Z / level);
    }

    /// <summary>
    /// Writes the sides for a traveller tracked at one end of a pair: the traveller hides the side of this end
    /// away from its own origin (what has gone through), and its copy at the linked end hides the side its origin
    /// is on, so what of the traveller is beyond this end shows beyond the other. An origin exactly on the cut
    /// counts as in front.
    /// </summary>
    public static void Write(SceneObject at, SceneObject linked, PortalTraveller traveller)
    {
        var originals = traveller.originalMaterials;
        var clones = traveller.cloneMaterials;
        if (originals is null || clones is null) return;
        Vec3 front = FrontOf(at);
        Vec3 linkedFront = FrontOf(linked);
        // The side the portal last saw the traveller's origin on: the physics may carry the origin over the plane
        // after the portal's step, and the crossing is only taken on its next step.
        float side = Vec3.Dot(traveller.previousOffsetFromPortal, front) < 0 ? -1f : 1f;
        Vec3 travellerHides = front * -side;
        Vec3 copyHides = linkedFront * side;
        // A pair that hands the copy over the other way along the cut (a floor portal with a ceiling portal: the
        // copy hangs upright under the ceiling while the traveller sinks into the floor) shows the copy mirrored
        // about its origin. On the way in it keeps its origin's side, so the two halves meet at the crossing;
        // once the traveller is through, the copy keeps only what lies behind the end it came from, which is
        // nothing when the traveller came out whole.
        if (!traveller.Crossed && TurnsOver(front, linkedFront, traveller)) copyHides = -copyHides;
        Vec3 here = at.Position;
        Vec3 there = linked.Position;
        for (int i = 0; i < originals.Length; i++)
        {
            originals[i].SetVector("sliceNormal", travellerHides);
            originals[i].SetVector("sliceOrigin", here);
            clones[i].SetVector("sliceNormal", copyHides);
            clones[i].SetVector("sliceOrigin", there);
        }
    }

    /// <summary>
    /// Whether the copy lies the other way along the cut than the pair carries the traveller: the traveller's own
    /// axis along this end's front, turned as the copy is turned, points away from the linked end's front.
    /// </summary>
    public static bool TurnsOver(Vec3 front, Vec3 linkedFront, PortalTraveller traveller)
    {
        var copy = traveller.graphicsClone;
        if (!copy.IsAlive()) return false;
        Vec3 own = traveller.Owner.Rotation.Inverse * front;
        return Vec3.Dot(copy.Rotation * own, linkedFront) < 0;
    }
}
