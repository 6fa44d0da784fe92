using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Tests.Portals;

/// <summary>
/// What the slice shader keeps of a hierarchy's meshes, worked out headless from the values in their materials
/// the way content/shaders/slice.fs decides: the cut the portal set ("sliceNormal" toward the hidden side,
/// through "sliceOrigin" at the height "edge"), else the height cut on the side away from the renderer's pivot
/// ("sliceSide" 0). Each mesh counts as its unit box: a box whose eight corners are all hidden is not drawn; a
/// sphere, whose box reaches past its surface wherever it is turned, counts as itself.
/// </summary>
public static class CutView
{
    /// <summary>The active renderers under root that keep at least one corner of their box.</summary>
    public static List<MeshRenderer> Drawn(SceneObject root) =>
        root.GetAllInDescendants<MeshRenderer>().Where(r => r.Owner.ActiveInHierarchy && r.ComponentEnabled && KeepsAny(r)).ToList();

    private static bool KeepsAny(MeshRenderer r)
    {
        if (r.mesh != MeshShape.Sphere) return KeptCorners(r).Any();
        var m = r.Materials[0];
        float edge = m.GetFloat("edge");
        if (edge == 0 && m.GetFloat("edge_size") == 0) return true;
        Vec3 normal = m.GetVector("sliceNormal");
        Vec3 origin = m.GetVector("sliceOrigin");
        Mat4 w = r.Owner.LocalToWorld;
        Vec3 centre = w.MultiplyPoint(Vec3.Zero);
        // The kept side is where a point's distance along `toward` (from the cut) is at most 0; the unit sphere's
        // point nearest that side lies half the length of the normal, taken back through the mesh's own axes, in.
        Vec3 toward = normal.Length > 0 ? normal.Normalized : new Vec3(0, r.SlicePivotPosition.Y > edge ? -1 : 1, 0);
        Vec3 cut = normal.Length > 0 ? new Vec3(origin.X, edge, origin.Z) : new Vec3(0, edge, 0);
        float reach = 0.5f * w.Transposed.MultiplyVector(toward).Length;
        return Vec3.Dot(centre - cut, toward) - reach <= 0;
    }

    /// <summary>The world corners of a renderer's unit box that its first material keeps.</summary>
    public static IEnumerable<Vec3> KeptCorners(MeshRenderer r)
    {
        var m = r.Materials[0];
        float edge = m.GetFloat("edge");
        bool cut = edge != 0 || m.GetFloat("edge_size") != 0;
        Vec3 normal = m.GetVector("sliceNormal");
        Vec3 origin = m.GetVector("sliceOrigin");
        Vec3 pivot = r.SlicePivotPosition;
        Mat4 w = r.Owner.LocalToWorld;
        for (int i = 0; i < 8; i++)
        {
            Vec3 p = w.MultiplyPoint(new Vec3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
            if (!cut || Kept(p, edge, normal, origin, pivot)) yield return p;
        }
    }

    private static bool Kept(Vec3 p, float edge, Vec3 normal, Vec3 origin, Vec3 pivot)
    {
        if (normal.Length > 0) return Vec3.Dot(p - new Vec3(origin.X, edge, origin.Z), normal.Normalized) <= 0;
        float side = pivot.Y > edge ? 1 : -1;
        return (p.Y - edge) * side >= 0;
    }
}
