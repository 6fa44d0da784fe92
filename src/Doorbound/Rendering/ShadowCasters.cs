using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using EngineMaterial = Doorbound.Engine.Rendering.Material;

namespace Doorbound.Rendering;

/// <summary>
/// Tells the world's shadow casters that stand still from those that move, frame by frame, so that the still
/// ones are drawn into the sun's depth map once and only the moving ones every frame. A caster is still once its
/// placement, mesh and material have not changed for <see cref="FramesToSettle"/> drawn frames; one that
/// changes, goes or stops casting leaves the still map, which is then stale until it is drawn again.
/// Knows nothing of OpenGL: the renderer asks it what to draw.
/// </summary>
public sealed class ShadowCasters
{
    /// <summary>Drawn frames a moving caster has to stand still before it joins the still map.</summary>
    public const int FramesToSettle = 45;

    private readonly Dictionary<MeshRenderer, Caster> _known = new();
    private readonly List<Caster> _moving = new();
    private readonly List<Caster> _gone = new();
    private readonly Action<SceneObject> _visit;
    private int _frame;
    private int _inStillMap;
    private int _leftStillMap;
    private bool _settled;

    /// <summary>An empty set: the first frame's casters are all new.</summary>
    public ShadowCasters() => _visit = Visit;

    /// <summary>A caster and what the tracking knows of it.</summary>
    public sealed class Caster(MeshRenderer renderer)
    {
        /// <summary>The renderer drawn into the depth map.</summary>
        public MeshRenderer Renderer { get; } = renderer;

        /// <summary>Its object's placement in the world when last seen.</summary>
        public Mat4 Placement { get; internal set; }

        internal MeshShape Mesh;
        internal int Seen = -1;
        internal int StillFrames;
        internal bool MovedNow;

        /// <summary>Whether the still map holds it where it is now (false once it moves, goes or stops casting).</summary>
        public bool InStillMap { get; internal set; }
    }

    /// <summary>The casters not in the still map this frame, which the moving map has to hold.</summary>
    public IReadOnlyList<Caster> Moving => _moving;

    /// <summary>Whether the still map shows casters that have moved, gone or stopped casting since it was drawn.</summary>
    public bool StillMapStale => _leftStillMap > 0;

    /// <summary>
    /// Whether the still map is worse than none: most of what it holds has gone at once (a new scene), so its
    /// shadows would be those of another level.
    /// </summary>
    public bool StillMapObsolete => _leftStillMap > 0 && _leftStillMap * 2 >= _inStillMap;

    /// <summary>Whether a moving caster has stood still long enough to join the still map when it is drawn next.</summary>
    public bool HasSettled => _settled;

    /// <summary>Every caster the last update saw, still and moving.</summary>
    public int Count => _known.Count;

    /// <summary>Whether the renderer is a caster the still map does not hold (it moves, or has not stood still long enough).</summary>
    public bool IsMoving(MeshRenderer r) => _known.TryGetValue(r, out var c) && !c.InStillMap;

    /// <summary>Forgets every caster (another world, or shadows were off for a while and nothing was watched).</summary>
    public void Clear()
    {
        _known.Clear();
        _moving.Clear();
        _inStillMap = 0;
        _leftStillMap = 0;
        _settled = false;
    }

    /// <summary>Looks at every active shadow caster of the world once for this drawn frame.</summary>
    public void Update(World world)
    {
        _frame++;
        _moving.Clear();
        _settled = false;
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) _visit(roots[i]);
        var kept = world.PersistentObjects;
        for (int i = 0; i < kept.Count; i++) _visit(kept[i]);
        foreach (var c in _known.Values)
            if (c.Seen != _frame) _gone.Add(c);
        for (int i = 0; i < _gone.Count; i++)
        {
            var c = _gone[i];
            if (c.InStillMap) Leave(c);
            _known.Remove(c.Renderer);
        }
        _gone.Clear();
    }

    /// <summary>
    /// The casters to draw into a new still map, in the order met: those already in it that have not changed, and
    /// those that have stood still long enough. With <paramref name="everythingStill"/> (no usable map yet, as at
    /// a level's first frame) every caster that has not just moved joins at once. Once the new map is in use,
    /// call <see cref="StillMapDrawn"/> with the same list.
    /// </summary>
    public void CollectStill(List<Caster> into, bool everythingStill)
    {
        into.Clear();
        foreach (var c in _known.Values)
        {
            if (c.InStillMap || c.StillFrames >= FramesToSettle || (everythingStill && !c.MovedNow)) into.Add(c);
        }
    }

    /// <summary>Records that the still map now holds exactly these casters (the others are drawn as moving).</summary>
    public void StillMapDrawn(List<Caster> drawn)
    {
        foreach (var c in _known.Values) c.InStillMap = false;
        for (int i = 0; i < drawn.Count; i++) drawn[i].InStillMap = true;
        _inStillMap = drawn.Count;
        _leftStillMap = 0;
    }

    private void Leave(Caster c)
    {
        c.InStillMap = false;
        _leftStillMap++;
    }

    private void Visit(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer { castShadows: true } r || !r.IsLive) continue;
            var mats = r.sharedMaterials;
            if (mats.Length == 0 || mats[0] is not { } m || !CastsShadow(m)) continue;
            See(r);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) _visit(children[i]);
    }

    private void See(MeshRenderer r)
    {
        var placement = r.Owner.LocalToWorld;
        if (!_known.TryGetValue(r, out var c))
        {
            c = new Caster(r) { Placement = placement, Mesh = r.mesh };
            _known[r] = c;
        }
        else
        {
            c.MovedNow = c.Placement != placement || c.Mesh != r.mesh;
            if (!c.MovedNow) c.StillFrames++;
            else
            {
                c.Placement = placement;
                c.Mesh = r.mesh;
                c.StillFrames = 0;
                if (c.InStillMap) Leave(c);
            }
        }
        c.Seen = _frame;
        if (!c.InStillMap)
        {
            _moving.Add(c);
            if (c.StillFrames >= FramesToSettle) _settled = true;
        }
    }

    /// <summary>Whether a material casts a shadow: opaque ones do; the back wall (nothing lies behind it) and see-through things do not.</summary>
    public static bool CastsShadow(EngineMaterial m) =>
        m.Shader != "backdrop" && m.Shader != "portal" && (!m.HasProperty("_Color") || m.GetColor("_Color").A >= 0.99f);
}
