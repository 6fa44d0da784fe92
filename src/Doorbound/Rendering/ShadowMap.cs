using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// The sun's depth maps, kept from frame to frame: the still map holds what stands still, the frame map the same
/// and the moving casters on top. Both are drawn whole only when what stands still changes (a level's start, a
/// piece picked up or come to rest, the camera gone out of the maps' box); every other frame only the rectangle of
/// the frame map that the moving casters cover, now or the time before, is cleared and drawn again, with the still
/// casters that reach into it. A software OpenGL pays for every texel a depth pass touches, and most of a level
/// never moves.
/// The whole maps are drawn after the frame's scene and read from the next frame on, so no frame waits for them; in
/// the one frame between, a caster that has just started to move casts from where it was and from where it is.
/// With <see cref="MovingLate"/> (chosen on a software OpenGL, where a frame that reads a depth pass drawn in the
/// same frame waits for the rasteriser to finish it) there are two frame maps: each frame draws its moving casters
/// into one, ahead of the scene, while the scene reads the other, drawn the frame before. What stands still then
/// takes the moving casters' shadows one frame late, and the moving casters read the still map, so that none is
/// shaded by where it was a frame ago.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    /// <summary>Width and height of each depth texture in texels.</summary>
    public const int Size = 2048;

    /// <summary>The texture unit the still map is bound to while the scene is drawn.</summary>
    public const int StillSlot = 10;

    /// <summary>The texture unit the frame map the scene reads (still and moving casters) is bound to while it is drawn.</summary>
    public const int FrameSlot = 11;

    /// <summary>Texel size in map coordinates, for soft edges.</summary>
    public static float Texel => 1f / Size;

    // Each side of the view the maps' box reaches beyond it, as a share of the view, so a small camera move keeps them.
    private const float Slack = 0.1f;

    // Drawn frames between two whole maps drawn only to take in casters that came to rest.
    private const int SettleRedrawGap = 30;

    // Texels around the moving casters' rectangle that the soft edge reads.
    private const int RectPad = 2;

    private readonly DepthTarget _stillMap;
    private readonly DepthTarget[] _frameMaps = new DepthTarget[2];
    private readonly List<TexelRect>[] _lastParts = { new(), new() };
    private readonly List<TexelRect> _nowParts = new();
    private readonly List<TexelRect> _redrawParts = new();
    private readonly List<(MeshRenderer Renderer, Mat4 Placement)>[] _drawnMoving = { new(), new() };
    private int _read;
    private readonly ShadowCasters _casters = new();
    private readonly ShadowReceivers _reach = new();
    private readonly List<ShadowCasters.Caster> _still = new();
    private readonly List<TexelRect> _stillRects = new();
    private ShadowFit _fit;
    private bool _drawn;
    private bool _usable;
    private bool _forgotten = true;
    private float _drawnReach;
    private World? _world;
    private int _framesSinceWhole;
    private bool _disposed;

    /// <summary>Makes the depth textures and their framebuffers; needs an open window.</summary>
    public ShadowMap()
    {
        _stillMap = new DepthTarget(Size);
        _frameMaps[0] = new DepthTarget(Size);
        _frameMaps[1] = new DepthTarget(Size);
        Ready = _stillMap.Ready && _frameMaps[0].Ready && _frameMaps[1].Ready;
    }

    /// <summary>Whether the framebuffers could be made; without them the scene is drawn without shadows.</summary>
    public bool Ready { get; }

    /// <summary>
    /// Whether the moving casters' part of the frame map is drawn after each frame for the next one, instead of
    /// before the scene in the same frame (see the class summary).
    /// </summary>
    public bool MovingLate { get; set; }

    /// <summary>The still map's OpenGL texture.</summary>
    public uint StillTexture => _stillMap.Texture;

    /// <summary>The OpenGL texture of the frame map the scene reads this frame.</summary>
    public uint FrameTexture => _frameMaps[_read].Texture;

    /// <summary>World to the light's clip space for the frame being drawn: what the shaders' lightVP holds.</summary>
    public Mat4 ViewProjection => _fit.ViewProjection;

    /// <summary>World units from the near to the far plane of the light's box (a map depth of 1).</summary>
    public float DepthRange => _fit.DepthRange;

    /// <summary>Whether the maps hold this frame's shadows (not at a level's first frame, before they were drawn).</summary>
    public bool Usable => _usable;

    /// <summary>Times the whole maps have been drawn (a benchmark's check on how rarely that happens).</summary>
    public int WholeMapsDrawn { get; private set; }

    /// <summary>
    /// Starts a frame's shadows before the scene is drawn: sorts the casters into still and moving and, unless
    /// MovingLate, draws the moving ones (and what stands still around them) into their part of the frame map.
    /// draw puts one caster's mesh into the depth pass that is open.
    /// </summary>
    public void BeginFrame(World world, Camera camera, Action<ShadowCasters.Caster> draw)
    {
        if (_forgotten || !ReferenceEquals(world, _world))
        {
            _casters.Clear();
            _drawn = false;
            _world = world;
            _forgotten = false;
        }
        _casters.Update(world);
        _framesSinceWhole++;
        // Maps of another level would be worse than none: that frame has no shadows, and the whole maps drawn
        // after it take in everything.
        _usable = _drawn && !_casters.StillMapObsolete;
        if (_usable) DrawMovingPart(MovingLate ? 1 - _read : _read, draw);
    }

    /// <summary>
    /// The texture unit a renderer's draw reads its shadows from this frame, and which faces of it a shadow can reach
    /// (see ShadowReceivers.FacesReached; 0 when none can, or it takes none).
    /// </summary>
    public int SlotFor(MeshRenderer renderer, out int faces)
    {
        faces = 0;
        if (!_usable || !renderer.receiveShadows) return StillSlot;
        if (MovingLate && _casters.IsMoving(renderer))
        {
            faces = _reach.FacesReached(renderer, movingMap: -1);
            return StillSlot;
        }
        faces = _reach.FacesReached(renderer, _read);
        return FrameSlot;
    }

    /// <summary>
    /// Ends a frame's shadows after the scene: draws the whole maps again, for the frames to come, when what they
    /// hold no longer serves (casters moved, gone or come to rest, the camera left their box, the light or the reach
    /// changed); with MovingLate the frame map drawn this frame becomes the one the next frame reads.
    /// </summary>
    public void EndFrame(Camera camera, Vec3 lightDirection, float reach, Action<ShadowCasters.Caster> draw)
    {
        var (lo, hi) = ShadowFit.ViewBox(camera);
        bool due = !_usable || !_fit.Serves(lo, hi, lightDirection) || reach != _drawnReach || _casters.StillMapStale ||
                   (_casters.HasSettled && _framesSinceWhole >= SettleRedrawGap);
        if (due)
        {
            DrawWhole(camera, lightDirection, reach, draw);
            // The next frame reads moving casters from a map it did not draw: put this frame's in it.
            if (MovingLate) DrawMovingPart(1 - _read, draw);
        }
        if (MovingLate) _read = 1 - _read;
    }

    /// <summary>A frame was drawn without shadows: what was known of the casters may be out of date by the next one.</summary>
    public void Forget() => _forgotten = true;

    // The still casters into both maps; the moving ones go into the frame map with their rectangle.
    private void DrawWhole(Camera camera, Vec3 lightDirection, float reach, Action<ShadowCasters.Caster> draw)
    {
        _fit = ShadowFit.Around(camera, lightDirection, Slack);
        _casters.CollectStill(_still, everythingStill: !_usable);
        _stillRects.Clear();
        for (int i = 0; i < _still.Count; i++) _stillRects.Add(TexelRect.Of(_still[i], _fit));
        DrawAll(_stillMap, draw);
        DrawAll(_frameMaps[0], draw);
        DrawAll(_frameMaps[1], draw);
        _casters.StillMapDrawn(_still);
        _reach.StillMapDrawn(_still, _fit.Direction, reach);
        _reach.MovingDrawn(0, Array.Empty<ShadowCasters.Caster>(), _fit.Direction, reach);
        _reach.MovingDrawn(1, Array.Empty<ShadowCasters.Caster>(), _fit.Direction, reach);
        _drawnReach = reach;
        _drawn = true;
        _usable = true;
        _lastParts[0].Clear();
        _lastParts[1].Clear();
        _drawnMoving[0].Clear();
        _drawnMoving[1].Clear();
        _framesSinceWhole = 0;
        WholeMapsDrawn++;
    }

    private void DrawAll(DepthTarget map, Action<ShadowCasters.Caster> draw)
    {
        map.Begin(_fit);
        for (int i = 0; i < _still.Count; i++) draw(_still[i]);
        map.End();
    }

    // Clears and draws again the parts of frame map `map` where moving casters are now or were when it was drawn
    // last (one part for each group of casters that lie together); not at all when none of them has moved by half a
    // texel since (a character's idle sway, a patrol that waits).
    private void DrawMovingPart(int map, Action<ShadowCasters.Caster> draw)
    {
        var moving = _casters.Moving;
        var drawn = _drawnMoving[map];
        if (SameAsDrawn(moving, drawn)) return;
        var now = _nowParts;
        now.Clear();
        for (int i = 0; i < moving.Count; i++)
            if (TexelRect.Of(moving[i], _fit).Grown(RectPad) is { IsEmpty: false } r) now.Add(r);
        TexelRect.MergeOverlapping(now);
        var parts = _redrawParts;
        parts.Clear();
        parts.AddRange(now);
        parts.AddRange(_lastParts[map]);
        TexelRect.MergeOverlapping(parts);
        if (parts.Count > 0)
        {
            var target = _frameMaps[map];
            target.BeginParts(_fit);
            for (int p = 0; p < parts.Count; p++)
            {
                target.ClearPart(parts[p]);
                for (int i = 0; i < _still.Count; i++)
                    if (_still[i].InStillMap && _stillRects[i].Overlaps(parts[p])) draw(_still[i]);
                for (int i = 0; i < moving.Count; i++)
                    if (TexelRect.Of(moving[i], _fit).Overlaps(parts[p])) draw(moving[i]);
            }
            target.End();
        }
        _lastParts[map].Clear();
        _lastParts[map].AddRange(now);
        drawn.Clear();
        for (int i = 0; i < moving.Count; i++) drawn.Add((moving[i].Renderer, moving[i].Placement));
        _reach.MovingDrawn(map, moving, _fit.Direction, _drawnReach);
    }

    // Whether a map drawn with these casters at these placements still shows the moving casters where they are.
    private bool SameAsDrawn(IReadOnlyList<ShadowCasters.Caster> moving, List<(MeshRenderer Renderer, Mat4 Placement)> drawn)
    {
        if (moving.Count != drawn.Count) return false;
        float tolerance = _fit.TexelSize * 0.5f;
        for (int i = 0; i < moving.Count; i++)
        {
            if (!ReferenceEquals(moving[i].Renderer, drawn[i].Renderer)) return false;
            if (!Near(moving[i].Placement, drawn[i].Placement, tolerance)) return false;
        }
        return true;
    }

    // Placements that put no point of a unit mesh further apart than tolerance.
    private static bool Near(in Mat4 a, in Mat4 b, float tolerance)
    {
        var d = new Mat4(a.M00 - b.M00, a.M01 - b.M01, a.M02 - b.M02, a.M03 - b.M03, a.M10 - b.M10, a.M11 - b.M11, a.M12 - b.M12,
            a.M13 - b.M13, a.M20 - b.M20, a.M21 - b.M21, a.M22 - b.M22, a.M23 - b.M23, 0, 0, 0, 0);
        // A corner of a unit mesh lies within 1 of its centre on each axis, so a row moves it by at most this much.
        float Row(float x, float y, float z, float t) => MathF.Abs(x) + MathF.Abs(y) + MathF.Abs(z) + MathF.Abs(t);
        return Row(d.M00, d.M01, d.M02, d.M03) <= tolerance && Row(d.M10, d.M11, d.M12, d.M13) <= tolerance &&
               Row(d.M20, d.M21, d.M22, d.M23) <= tolerance;
    }

    /// <summary>Frees the textures and the framebuffers.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stillMap.Dispose();
        _frameMaps[0].Dispose();
        _frameMaps[1].Dispose();
    }
}
