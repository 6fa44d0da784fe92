using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Flow;
using Doorbound.Game.Pieces;
using Doorbound.Game.Portals;

namespace Doorbound.Lab;

/// <summary>
/// What a player can do in one level, read from the level itself once it has opened and come to rest: every
/// piece with its rail (as far as the screen's margin lets a drag take it) and the places worth dragging it to,
/// and every portal end to tap or hold. Also the level's opening: the first press, somewhere that presses nothing,
/// that eases the opening close-up back.
/// </summary>
public sealed class LevelSurvey
{
    /// <summary>The waits a move may start after.</summary>
    public static readonly MoveWait[] Waits = [MoveWait.Settled, MoveWait.For(0), MoveWait.For(0.5), MoveWait.For(1), MoveWait.For(2)];

    /// <summary>How long a portal may be held down.</summary>
    public static readonly double[] Holds = [0.5, 2];

    /// <summary>The grid along a rail, in world units.</summary>
    public const float GridStep = 2f;

    // Two places on a rail closer than this are one place.
    private const float SamePlace = 0.2f;
    // Rail ends sit this far inside the margin, whose test is strict.
    private const float InsideMargin = 0.02f;
    // A stroke into the margin ends this close to the screen's edge.
    private const float EdgeViewport = 0.004f;

    private LevelSurvey(int level, string scene, SolutionStep opening, long openingFrames, IReadOnlyList<Rail> rails,
        IReadOnlyList<string> portals, IReadOnlyList<string> unnamed, bool actors, bool clocks)
    {
        Level = level;
        Scene = scene;
        Opening = opening;
        OpeningSettleFrames = openingFrames;
        Rails = rails;
        Portals = portals;
        Unnamed = unnamed;
        HasActors = actors;
        HasClocks = clocks;
        Actions = rails.SelectMany(r => r.Places.Select(p => (MoveAction)new DragMove(r.Piece, r.Axis, p.At, p.Mark)))
            .Concat(portals.SelectMany(p => new MoveAction[] { new TapMove(p) }.Concat(Holds.Select(h => new HoldMove(p, h)))))
            .ToList();
    }

    /// <summary>The level's build index.</summary>
    public int Level { get; }

    /// <summary>The level's scene name.</summary>
    public string Scene { get; }

    /// <summary>The first press of every play: a tap on a point that presses nothing, which starts the level.</summary>
    public SolutionStep Opening { get; }

    /// <summary>Frames from the opening tap's last action until the first move, once the close-up has eased back.</summary>
    public long OpeningSettleFrames { get; }

    /// <summary>Every piece's rail and its places.</summary>
    public IReadOnlyList<Rail> Rails { get; }

    /// <summary>The path of every portal end that can be pressed.</summary>
    public IReadOnlyList<string> Portals { get; }

    /// <summary>Pieces and portals left out because their path names another object first.</summary>
    public IReadOnlyList<string> Unnamed { get; }

    /// <summary>Whether something in the level moves or counts down by itself, so that a wait is never the same as another.</summary>
    public bool HasActors { get; }

    /// <summary>Whether the level keeps time that shows nowhere in it (a hatch's clock), so that the same sight at another time is another state.</summary>
    public bool HasClocks { get; }

    /// <summary>Every action a move can take.</summary>
    public IReadOnlyList<MoveAction> Actions { get; }

    /// <summary>Every move: each action after each wait.</summary>
    public IEnumerable<Move> Moves => Waits.SelectMany(w => Actions.Select(a => new Move(w, a)));

    /// <summary>Opens the level, plays its opening and reads what can be done once it is at rest.</summary>
    public static LevelSurvey Read(LevelWorlds worlds, int level, bool closeUp = true)
    {
        var opening = FindOpening(worlds, level, closeUp);
        var play = new Playout(worlds, level, [opening], closeUp);
        play.PlayToEnd();
        long rest = play.CameraRestFrames(8 * Playout.FramesPerSecond);
        play.SettleFrames(8 * Playout.FramesPerSecond);
        var world = play.World;
        var camera = world.MainCamera ?? throw new InvalidOperationException($"{play.Scene} has no main camera");
        var unnamed = new List<string>();
        var rails = new List<Rail>();
        foreach (var piece in world.FindAll<MoveAxis>())
        {
            if (!piece.IsLive || piece.MovesAlong == MoveAxis.Axis.z) continue;
            if (!Named(world, piece.Owner)) { unnamed.Add(piece.Owner.Path); continue; }
            rails.Add(RailOf(world, piece, camera));
        }
        var portals = new List<string>();
        foreach (var portal in world.FindAll<Portal>())
        {
            if (!portal.IsLive || portal.Owner.Layer != Game.GameLayers.Pressable) continue;
            if (!Named(world, portal.Owner)) { unnamed.Add(portal.Owner.Path); continue; }
            portals.Add(portal.Owner.Path);
        }
        return new LevelSurvey(level, play.Scene, opening, rest + 2, rails, portals, unnamed, play.HasActors, play.HasClocks);
    }

    /// <summary>The steps of a move, given where its piece is now (for the time a drag takes).</summary>
    public static IReadOnlyList<SolutionStep> StepsOf(MoveAction action, float from) => action switch
    {
        DragMove d => [
            new PressStep("", d.Target, default, false),
            new DragStep("", d.Axis == MoveAxis.Axis.x ? d.To : null, d.Axis == MoveAxis.Axis.y ? d.To : null, null, DragSeconds(MathF.Abs(d.To - from))),
            new WaitStep("", 0.05),
            new ReleaseStep(""),
        ],
        TapMove t => [new PressStep("", t.Target, default, true)],
        HoldMove h => [new PressStep("", h.Target, default, false), new WaitStep("", h.Seconds), new ReleaseStep("")],
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>How long a hand takes to drag a piece a distance: a quick stroke, longer for a long way.</summary>
    public static double DragSeconds(float distance) => Math.Round(Math.Clamp(0.2 + 0.08 * distance, 0.2, 1.0), 2);

    /// <summary>Where the piece's centre is on its axis at the level's start.</summary>
    public float StartOf(string piece) => Rails.First(r => r.Piece == piece).Start;

    private static bool Named(World world, SceneObject o) => ReferenceEquals(world.FindObject(o.Path), o);

    private static Rail RailOf(World world, MoveAxis piece, Camera camera)
    {
        var o = piece.Owner;
        bool alongX = piece.MovesAlong == MoveAxis.Axis.x;
        float m = piece.ScreenMargin;
        var vp = camera.WorldToViewportPoint(o.Position);
        float depth = -camera.Owner.Position.Z;
        float On(Vec3 viewport) => alongX ? camera.ViewportToWorldPoint(viewport).X : camera.ViewportToWorldPoint(viewport).Y;
        Vec3 At(float t) => alongX ? new Vec3(t, vp.Y, depth) : new Vec3(vp.X, t, depth);
        float lo = On(At(m)) + InsideMargin, hi = On(At(1 - m)) - InsideMargin;
        float start = alongX ? o.Position.X : o.Position.Y;

        var places = new List<(float At, RailMark Mark)> { (lo, RailMark.End), (hi, RailMark.End) };
        foreach (float at in Lined(world, piece, alongX)) places.Add((at, RailMark.Lined));
        for (float g = MathF.Ceiling(lo / GridStep) * GridStep; g < hi; g += GridStep) places.Add((g, RailMark.Grid));
        var kept = new List<(float At, RailMark Mark)>();
        foreach (var p in places)
        {
            float at = Round(p.At);
            if (at <= lo - 1e-4f || at >= hi + 1e-4f) continue;
            if (kept.Any(k => MathF.Abs(k.At - at) < SamePlace)) continue;
            kept.Add((at, p.Mark));
        }
        kept.Sort((a, b) => a.At.CompareTo(b.At));
        kept.Insert(0, (Round(On(At(EdgeViewport))), RailMark.PastEdge));
        kept.Add((Round(On(At(1 - EdgeViewport))), RailMark.PastEdge));
        return new Rail(o.Path, piece.MovesAlong, Round(start), Round(lo), Round(hi), kept);
    }

    // Places that line a piece up with the level: a piece that slides sideways under (or over) each creature, crate
    // and the door; a piece that rises with its top, or its foot, level with the top of each fixed block.
    private static IEnumerable<float> Lined(World world, MoveAxis piece, bool alongX)
    {
        if (alongX)
        {
            foreach (var k in world.FindAll<Killable>()) yield return k.Owner.Position.X;
            foreach (var t in world.FindAll<PortalTraveller>()) yield return t.Owner.Position.X;
            if (world.FindFirst<Exit>() is { } exit) yield return exit.Owner.Position.X;
            yield break;
        }
        float half = piece.Get<BoxCollider>() is { } own ? HalfHeight(own) : 0.5f;
        foreach (var box in world.FindAll<BoxCollider>())
        {
            if (box.IsTrigger || box.Body is not null || !box.IsLive) continue;
            float top = Top(box);
            yield return top - half;
            yield return top + half;
        }
    }

    private static float HalfHeight(BoxCollider box) => (Top(box) - Bottom(box)) / 2;

    private static float Top(BoxCollider box) => Corners(box).Max(c => c.Y);

    private static float Bottom(BoxCollider box) => Corners(box).Min(c => c.Y);

    private static IEnumerable<Vec3> Corners(BoxCollider box)
    {
        var h = box.size * 0.5f;
        for (int i = 0; i < 8; i++)
            yield return box.Owner.TransformPoint(box.center + new Vec3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
    }

    private static float Round(float v) => (float)Math.Round(v, 3);

    // The first press eases the close-up back; it must land where it presses nothing. The point is aimed through the
    // camera as it stands when the pointer is read in the level's first frame (its scene pose: the close-up is put
    // on in that frame's starts, after the read), and the presses cast their rays through the close-up.
    private static PressStep FindOpening(LevelWorlds worlds, int level, bool closeUp)
    {
        var probe = new Playout(worlds, level, [], closeUp);
        while (!probe.Loaded) probe.Step();
        var world = probe.World;
        var camera = world.MainCamera ?? throw new InvalidOperationException($"{probe.Scene} has no main camera");
        float depth = -camera.Owner.Position.Z;
        var tries = new[] { 0.5f, 0.35f, 0.65f, 0.2f, 0.8f, 0.1f, 0.9f }
            .SelectMany(x => new[] { 0.93f, 0.85f, 0.75f }.Select(y => camera.ViewportToWorldPoint(new Vec3(x, y, depth))))
            .Select(p => new Vec3(Round(p.X), Round(p.Y), 0))
            .Select(p => (Point: p, Pixel: camera.WorldToScreenPoint(p)))
            .ToList();
        probe.Step();
        var now = world.MainCamera!;
        foreach (var (point, pixel) in tries)
        {
            var ray = now.ScreenPointToRay(new Vec2(pixel.X, pixel.Y));
            if (!world.Physics().Raycast(ray.Origin, ray.Direction, out _, now.farClipPlane, Layers.Only(Game.GameLayers.Pressable)))
                return new PressStep("", null, point, true);
        }
        throw new InvalidOperationException($"{probe.Scene}: every point tried for the opening tap lands on something that can be pressed");
    }
}

/// <summary>A piece's rail: its path, axis, where it starts, its reach (lo to hi), and the places a drag may end.</summary>
public sealed record Rail(string Piece, MoveAxis.Axis Axis, float Start, float Lo, float Hi, IReadOnlyList<(float At, RailMark Mark)> Places);
