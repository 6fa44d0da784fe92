using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using EngineMaterial = Doorbound.Engine.Rendering.Material;

namespace Doorbound.Rendering;

/// <summary>A soft dark patch on the flat top of a box: the contact shadow of something resting on it or just above.</summary>
/// <param name="X0">Left edge of the patch's solid middle (world x).</param>
/// <param name="Z0">Near edge of the solid middle (world z).</param>
/// <param name="X1">Right edge of the solid middle.</param>
/// <param name="Z1">Far edge of the solid middle.</param>
/// <param name="Y">Height the patch lies at, a hair above the top it darkens.</param>
/// <param name="Soft">Width of the fade around the solid middle, cut at the top's edges.</param>
/// <param name="Darkness">How much of the light it takes away in its middle, 0 to 1.</param>
/// <param name="Top">The edges of the top it lies on (x0, z0, x1, z1): nothing of it is drawn beyond them.</param>
public readonly record struct ContactPatch(float X0, float Z0, float X1, float Z1, float Y, float Soft, float Darkness,
    (float X0, float Z0, float X1, float Z1) Top);

/// <summary>
/// Shadows from geometry alone, for an OpenGL that rasterises on the CPU, where a depth map from the sun costs
/// most of a frame: each caster darkens the flat tops of the boxes a little below it (the floor, a ledge, a piece
/// it stands on) with a soft patch under its footprint, moved along the light as it rises and fading out by
/// <see cref="Reach"/>. So a piece on the floor sits in its shadow, a raised one casts a fainter one below it,
/// and nothing far behind its caster is ever darkened. Knows nothing of OpenGL: the renderer draws the patches.
/// </summary>
public sealed class ContactShadows
{
    // A caster's underside may sink this far into what it stands on (contacts settle a little into the floor).
    private const float Sink = 0.06f;

    // Above this, a box's up axis is taken for the world's: only level tops take patches.
    private const float LevelTop = 0.999f;

    // The fade around a patch: the least, and how much it widens per unit of height above the top.
    private const float SoftAtContact = 0.12f, SoftPerHeight = 0.35f;

    // A patch fainter than this is not seen, and would still cost a software rasteriser its pixels.
    private const float Faintest = 0.04f;

    private readonly List<Box> _casters = new();
    private readonly List<Box> _tops = new();
    private readonly List<ContactPatch> _patches = new();
    private readonly Action<SceneObject> _visit;

    private readonly record struct Box(MeshRenderer Renderer, Vec3 Lo, Vec3 Hi);

    /// <summary>An empty set of patches.</summary>
    public ContactShadows() => _visit = Visit;

    /// <summary>How far (world units, straight down) a caster's shadow reaches before it has faded out.</summary>
    public float Reach { get; set; } = 2.5f;

    /// <summary>How dark a patch is right under its caster, 0 to 1.</summary>
    public float Strength { get; set; } = 0.55f;

    /// <summary>The patches found by the last <see cref="Update"/>, in the order their casters were met.</summary>
    public IReadOnlyList<ContactPatch> Patches => _patches;

    /// <summary>Finds the patches of every active caster of the world for light travelling along lightDirection.</summary>
    public void Update(World world, Vec3 lightDirection)
    {
        _casters.Clear();
        _tops.Clear();
        _patches.Clear();
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) _visit(roots[i]);
        var kept = world.PersistentObjects;
        for (int i = 0; i < kept.Count; i++) _visit(kept[i]);
        // The slide of a shadow per unit of height, along the light's ground track (none for a sun straight above
        // or below the horizon, where a patch stays under its caster).
        var dir = lightDirection.LengthSquared > 1e-12f ? lightDirection.Normalized : new Vec3(0, -1, 0);
        float slideX = 0, slideZ = 0;
        if (dir.Y < -0.2f)
        {
            slideX = dir.X / -dir.Y;
            slideZ = dir.Z / -dir.Y;
        }
        for (int c = 0; c < _casters.Count; c++)
        {
            var caster = _casters[c];
            for (int t = 0; t < _tops.Count; t++)
            {
                var top = _tops[t];
                if (ReferenceEquals(top.Renderer, caster.Renderer)) continue;
                float gap = caster.Lo.Y - top.Hi.Y;
                if (gap < -Sink || gap >= Reach) continue;
                gap = MathF.Max(0, gap);
                float soft = SoftAtContact + SoftPerHeight * gap;
                float x0 = caster.Lo.X + slideX * gap, x1 = caster.Hi.X + slideX * gap;
                float z0 = caster.Lo.Z + slideZ * gap, z1 = caster.Hi.Z + slideZ * gap;
                // Nothing of it on this top, fade included.
                if (x1 + soft <= top.Lo.X || x0 - soft >= top.Hi.X || z1 + soft <= top.Lo.Z || z0 - soft >= top.Hi.Z) continue;
                float fade = 1 - gap / Reach, darkness = Strength * fade * fade;
                if (darkness < Faintest || HiddenUnder(caster, top, gap, x0 - soft, z0 - soft, x1 + soft, z1 + soft)) continue;
                _patches.Add(new ContactPatch(x0, z0, x1, z1, top.Hi.Y + 0.004f, soft, darkness,
                    (top.Lo.X, top.Lo.Z, top.Hi.X, top.Hi.Z)));
            }
        }
    }

    // Whether all of a patch that lands on the top lies under a box resting on that top (the floor on the block
    // beneath it), where the box's own bottom hides it.
    private static bool HiddenUnder(in Box caster, in Box top, float gap, float x0, float z0, float x1, float z1)
    {
        if (caster.Renderer.mesh != MeshShape.Box || gap > Sink) return false;
        float cx0 = MathF.Max(x0, top.Lo.X), cx1 = MathF.Min(x1, top.Hi.X), cz0 = MathF.Max(z0, top.Lo.Z), cz1 = MathF.Min(z1, top.Hi.Z);
        return cx0 >= caster.Lo.X && cx1 <= caster.Hi.X && cz0 >= caster.Lo.Z && cz1 <= caster.Hi.Z;
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer r || !r.IsLive || r.sharedMaterials.Length == 0) continue;
            var placement = r.Owner.LocalToWorld;
            var (lo, hi) = WorldBox(r.mesh, placement);
            if (r.castShadows && r.mesh is not (MeshShape.Plane or MeshShape.Quad) && r.sharedMaterials[0] is { } m && CastsShadow(m))
                _casters.Add(new Box(r, lo, hi));
            if (r.receiveShadows && r.mesh == MeshShape.Box && HasLevelTop(placement))
                _tops.Add(new Box(r, lo, hi));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) _visit(children[i]);
    }

    /// <summary>
    /// Whether a material casts a shadow: opaque ones do; the back wall, the sky and the scenery behind the play (they
    /// lie behind everything, beyond the shadow box) and see-through things do not.
    /// </summary>
    public static bool CastsShadow(EngineMaterial m) =>
        m.Shader is not ("backdrop" or "portal" or "scenery" or "skyline" or "far") && (!m.HasProperty("_Color") || m.GetColor("_Color").A >= 0.99f);

    // A box whose own up (or down) axis is the world's, so one of its faces is a level top.
    private static bool HasLevelTop(in Mat4 placement)
    {
        var up = placement.MultiplyVector(Vec3.Up);
        float len = up.Length;
        return len > 1e-6f && MathF.Abs(up.Y) / len > LevelTop;
    }

    /// <summary>The world box a unit mesh takes up under a placement (see MeshData.For for the unit sizes).</summary>
    public static (Vec3 Lo, Vec3 Hi) WorldBox(MeshShape mesh, in Mat4 placement)
    {
        var e = mesh switch
        {
            MeshShape.Capsule or MeshShape.Cylinder => new Vec3(0.5f, 1f, 0.5f),
            MeshShape.Plane => new Vec3(0.5f, 0f, 0.5f),
            MeshShape.Quad => new Vec3(0.5f, 0.5f, 0f),
            _ => new Vec3(0.5f, 0.5f, 0.5f),
        };
        var c = placement.MultiplyPoint(Vec3.Zero);
        var r = new Vec3(
            MathF.Abs(placement.M00) * e.X + MathF.Abs(placement.M01) * e.Y + MathF.Abs(placement.M02) * e.Z,
            MathF.Abs(placement.M10) * e.X + MathF.Abs(placement.M11) * e.Y + MathF.Abs(placement.M12) * e.Z,
            MathF.Abs(placement.M20) * e.X + MathF.Abs(placement.M21) * e.Y + MathF.Abs(placement.M22) * e.Z);
        return (c - r, c + r);
    }
}
