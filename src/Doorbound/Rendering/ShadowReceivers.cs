using System.Runtime.CompilerServices;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// Which parts of what a renderer draws the sun's shadows can darken. A shadow fades out within a reach along the
/// light, so a caster can only shade what its box meets while it slides that far along the light; a receiver that
/// no caster meets is drawn by a build of its program that does not read the shadow map at all (on a software
/// rasteriser every map lookup costs every pixel drawn, wherever it lands). A big box is judged face by face: a
/// face takes shadows only from what lies on its outer side, and a face turned from the sun gets no sunlight to
/// darken. Still casters are taken in when the still map is drawn, moving ones each time they are drawn. Knows
/// nothing of OpenGL.
/// </summary>
public sealed class ShadowReceivers
{
    /// <summary>Every face of a box (bits in MeshData's box face order); what a whole mesh that a shadow reaches gets.</summary>
    public const int AllFaces = (1 << MeshData.BoxFaces) - 1;

    // Around a receiver: the lookup's offset along the normal and the soft edge's texels.
    private const float Pad = 0.06f;

    // A box with a face at least this large (world units squared: a floor, a ledge) is judged face by face, so that
    // faces no shadow reaches (a floor's front) are drawn without the lookup; smaller ones are not worth the draws.
    private const float SplitArea = 4f;

    // Below this, a face's diffuse light from the sun is 0 in lighting.glsl (facing * 0.8 + 0.2).
    private const float SunlessFacing = -0.25f;

    private static readonly (Vec3 Lo, Vec3 Hi)[] MeshBounds = Enum.GetValues<MeshShape>().Select(MeshData.BoundsOf).ToArray();

    private readonly List<Caster> _still = new();
    private readonly List<Caster>[] _moving = { new(), new() };
    private readonly Vec3[] _movingSweep = new Vec3[2];
    private readonly ConditionalWeakTable<MeshRenderer, Receiver> _receivers = new();
    private Vec3 _stillSweep;
    private int _generation;

    // A caster's box and the caster itself: a convex box never shades its own faces that face the sun.
    private readonly record struct Caster(MeshRenderer Renderer, Vec3 Lo, Vec3 Hi);

    private sealed class Receiver
    {
        public Mat4 Placement;
        public MeshShape Mesh;
        public bool Known;
        public Vec3 Lo, Hi;
        public int Generation = -1;
        public int StillFaces;
        public bool Split;
        public int SunlitFaces = AllFaces;
        public readonly (Vec3 Lo, Vec3 Hi)[] Faces = new (Vec3, Vec3)[MeshData.BoxFaces];
        // The outer side of each face: the axis (0 x, 1 y, 2 z, -1 when the face is not square to the world) and sign.
        public readonly (int Axis, float Sign)[] Outer = new (int, float)[MeshData.BoxFaces];
    }

    /// <summary>The world box a mesh takes up under a placement.</summary>
    public static (Vec3 Lo, Vec3 Hi) BoxOf(MeshShape mesh, in Mat4 placement)
    {
        var (lo, hi) = MeshBounds[(int)mesh];
        return Transform(lo, hi, placement);
    }

    /// <summary>
    /// Whether box a, slid anywhere from where it is up to sweep further, meets box b grown by pad on every side
    /// (the exact test for the two boxes, not for the box around the slide).
    /// </summary>
    public static bool SweepMeets(Vec3 aLo, Vec3 aHi, Vec3 sweep, Vec3 bLo, Vec3 bHi, float pad)
    {
        float t0 = 0, t1 = 1;
        return Axis(aLo.X, aHi.X, sweep.X, bLo.X - pad, bHi.X + pad, ref t0, ref t1)
            && Axis(aLo.Y, aHi.Y, sweep.Y, bLo.Y - pad, bHi.Y + pad, ref t0, ref t1)
            && Axis(aLo.Z, aHi.Z, sweep.Z, bLo.Z - pad, bHi.Z + pad, ref t0, ref t1);
    }

    // Narrows [t0, t1] to the share of the slide during which [lo + t d, hi + t d] overlaps [blo, bhi] on one axis.
    private static bool Axis(float lo, float hi, float d, float blo, float bhi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return lo <= bhi && hi >= blo;
        float enter = (blo - hi) / d, leave = (bhi - lo) / d;
        if (enter > leave) (enter, leave) = (leave, enter);
        t0 = MathF.Max(t0, enter);
        t1 = MathF.Min(t1, leave);
        return t0 <= t1;
    }

    /// <summary>Takes in the still casters of a map just drawn whole, the light's direction and the shadows' reach.</summary>
    public void StillMapDrawn(IReadOnlyList<ShadowCasters.Caster> casters, Vec3 direction, float reach)
    {
        Fill(_still, casters);
        _stillSweep = direction.Normalized * reach;
        _generation++;
    }

    /// <summary>Takes in the moving casters as they were just drawn into one of the two frame maps.</summary>
    public void MovingDrawn(int map, IReadOnlyList<ShadowCasters.Caster> moving, Vec3 direction, float reach)
    {
        Fill(_moving[map], moving);
        _movingSweep[map] = direction.Normalized * reach;
    }

    private static void Fill(List<Caster> into, IReadOnlyList<ShadowCasters.Caster> casters)
    {
        into.Clear();
        for (int i = 0; i < casters.Count; i++)
        {
            var (lo, hi) = BoxOf(casters[i].Renderer.mesh, casters[i].Placement);
            into.Add(new Caster(casters[i].Renderer, lo, hi));
        }
    }

    /// <summary>
    /// The faces of what the renderer draws that the shadow of a still caster, or of a moving one as drawn into frame
    /// map movingMap (-1: leave the moving ones out), can reach: bits in MeshData's box face order for a big box, else
    /// AllFaces or 0.
    /// </summary>
    public int FacesReached(MeshRenderer r, int movingMap)
    {
        var rec = _receivers.GetValue(r, static _ => new Receiver());
        var placement = r.Owner.LocalToWorld;
        if (!rec.Known || rec.Mesh != r.mesh || rec.Placement != placement) Place(rec, r.mesh, placement);
        if (rec.Generation != _generation)
        {
            rec.Generation = _generation;
            rec.SunlitFaces = rec.Split ? SunlitFaces(placement, _stillSweep) : AllFaces;
            rec.StillFaces = Reached(r, rec, _still, _stillSweep, 0);
        }
        int faces = rec.StillFaces;
        if (faces != rec.SunlitFaces && movingMap >= 0 && _moving[movingMap].Count > 0)
            faces = Reached(r, rec, _moving[movingMap], _movingSweep[movingMap], faces);
        return faces;
    }

    private static void Place(Receiver rec, MeshShape mesh, in Mat4 placement)
    {
        rec.Known = true;
        rec.Mesh = mesh;
        rec.Placement = placement;
        (rec.Lo, rec.Hi) = BoxOf(mesh, placement);
        rec.Generation = -1;
        var size = rec.Hi - rec.Lo;
        rec.Split = mesh == MeshShape.Box &&
                    MathF.Max(size.X * size.Y, MathF.Max(size.X * size.Z, size.Y * size.Z)) >= SplitArea;
        if (!rec.Split) return;
        for (int f = 0; f < MeshData.BoxFaces; f++)
        {
            // The face as a flat box of the unit box: its normal's coordinate pinned at the side it lies on.
            var n = MeshData.BoxFaceNormal(f);
            var lo = new Vec3(n.X != 0 ? n.X * 0.5f : -0.5f, n.Y != 0 ? n.Y * 0.5f : -0.5f, n.Z != 0 ? n.Z * 0.5f : -0.5f);
            var hi = new Vec3(n.X != 0 ? n.X * 0.5f : 0.5f, n.Y != 0 ? n.Y * 0.5f : 0.5f, n.Z != 0 ? n.Z * 0.5f : 0.5f);
            rec.Faces[f] = Transform(lo, hi, placement);
            rec.Outer[f] = OuterSide(placement.MultiplyVector(n));
        }
    }

    private static (int Axis, float Sign) OuterSide(Vec3 n)
    {
        var len = n.Length;
        if (len < 1e-9f) return (-1, 0);
        n /= len;
        if (MathF.Abs(n.X) > 0.9999f) return (0, MathF.Sign(n.X));
        if (MathF.Abs(n.Y) > 0.9999f) return (1, MathF.Sign(n.Y));
        if (MathF.Abs(n.Z) > 0.9999f) return (2, MathF.Sign(n.Z));
        return (-1, 0);
    }

    // The faces of a box that get any sunlight at all: the others are dark with or without a shadow.
    private static int SunlitFaces(in Mat4 placement, Vec3 sweep)
    {
        if (sweep.LengthSquared < 1e-12f) return AllFaces;
        var toSun = -sweep.Normalized;
        int faces = 0;
        for (int f = 0; f < MeshData.BoxFaces; f++)
        {
            var n = placement.MultiplyVector(MeshData.BoxFaceNormal(f));
            if (n.LengthSquared > 1e-12f && Vec3.Dot(n.Normalized, toSun) > SunlessFacing) faces |= 1 << f;
        }
        return faces;
    }

    // The faces (starting from those already in faces) that one of the casters other than r can shade.
    private static int Reached(MeshRenderer r, Receiver rec, List<Caster> casters, Vec3 sweep, int faces)
    {
        int wanted = rec.Split ? rec.SunlitFaces : AllFaces;
        for (int i = 0; i < casters.Count && faces != wanted; i++)
        {
            var c = casters[i];
            if (ReferenceEquals(c.Renderer, r) || !SweepMeets(c.Lo, c.Hi, sweep, rec.Lo, rec.Hi, Pad)) continue;
            if (!rec.Split) return AllFaces;
            for (int f = 0; f < MeshData.BoxFaces; f++)
            {
                if ((faces & (1 << f)) != 0 || (wanted & (1 << f)) == 0) continue;
                if (!OutsideShare(c, rec, f, out var lo, out var hi)) continue;
                if (SweepMeets(lo, hi, sweep, rec.Faces[f].Lo, rec.Faces[f].Hi, Pad)) faces |= 1 << f;
            }
        }
        return faces;
    }

    // The part of a caster's box on a face's outer side, where anything that shades the face has to be (the way from
    // the face to the sun leads out of the box); the whole box when the face is not square to the world.
    private static bool OutsideShare(in Caster c, Receiver rec, int face, out Vec3 lo, out Vec3 hi)
    {
        lo = c.Lo;
        hi = c.Hi;
        var (axis, sign) = rec.Outer[face];
        if (axis < 0) return true;
        float plane = sign > 0 ? Get(rec.Faces[face].Hi, axis) : Get(rec.Faces[face].Lo, axis);
        if (sign > 0)
        {
            if (Get(hi, axis) <= plane + Pad) return false;
            lo = With(lo, axis, MathF.Max(Get(lo, axis), plane));
        }
        else
        {
            if (Get(lo, axis) >= plane - Pad) return false;
            hi = With(hi, axis, MathF.Min(Get(hi, axis), plane));
        }
        return true;
    }

    private static float Get(Vec3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vec3 With(Vec3 v, int axis, float value) =>
        axis == 0 ? new Vec3(value, v.Y, v.Z) : axis == 1 ? new Vec3(v.X, value, v.Z) : new Vec3(v.X, v.Y, value);

    // The world box around an object-space box under a placement.
    private static (Vec3 Lo, Vec3 Hi) Transform(Vec3 lo, Vec3 hi, in Mat4 placement)
    {
        Vec3 c = placement.MultiplyPoint((lo + hi) * 0.5f), e = (hi - lo) * 0.5f;
        var r = new Vec3(
            MathF.Abs(placement.M00) * e.X + MathF.Abs(placement.M01) * e.Y + MathF.Abs(placement.M02) * e.Z,
            MathF.Abs(placement.M10) * e.X + MathF.Abs(placement.M11) * e.Y + MathF.Abs(placement.M12) * e.Z,
            MathF.Abs(placement.M20) * e.X + MathF.Abs(placement.M21) * e.Y + MathF.Abs(placement.M22) * e.Z);
        return (c - r, c + r);
    }
}
