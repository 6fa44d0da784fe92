using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Game.Damage;
using Doorbound.Game.Enemies;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Game.Pieces;
using Doorbound.Game.Portals;

namespace Doorbound.Lab;

/// <summary>How a play of a level has ended so far.</summary>
public enum PlayEnding
{
    /// <summary>Neither won nor lost yet.</summary>
    Open,

    /// <summary>The character reached the door.</summary>
    Won,

    /// <summary>A killer got the character.</summary>
    Lost,

    /// <summary>A step could not be played (its object gone, its point off the screen).</summary>
    Unplayable,
}

/// <summary>
/// One play of a level in a headless world of its own: solution steps played through the game's own solution
/// pointer (as --input plays a file), with steps added as the play goes on, and a watch on how it ends.
/// </summary>
public sealed class Playout
{
    /// <summary>Frames of game time a second holds at the game's fixed frame time.</summary>
    public const int FramesPerSecond = 60;

    // What counts as still: the fingerprint of the level unchanged at this rounding over this many frames.
    private const float StillQuantum = 0.004f;
    private const int StillFrames = 18;
    private const int StillSample = 6;

    private readonly LevelWorld _level;
    private readonly SolutionPointer _pointer;
    private readonly List<SolutionStep> _steps = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Portal> _portals = new();
    private readonly List<MoveAxis> _pieces = new();
    private Exit? _exit;
    private Player? _player;
    private long _levelFrame = -1;
    private long _lastAction;
    private bool _caughtUp;
    // The level frame of a history's last tick: the steps' waits count from there.
    private readonly long _historyEnd;

    /// <summary>
    /// Opens the level and starts playing the steps from the level's first frame, or, after a player's history of
    /// the attempt, from the end of that history (as the player's own world opened it).
    /// </summary>
    public Playout(LevelWorlds worlds, int level, IEnumerable<SolutionStep> steps, bool closeUp = true, PlayHistory? history = null)
    {
        _level = history is null
            ? worlds.Open(level, closeUp)
            : worlds.Open(level, history.CloseUp, history.Frames.FirstOrDefault().Width is > 0 and var w ? w : 1280,
                history.Frames.FirstOrDefault().Height is > 0 and var h ? h : 720, history.FirstFrame);
        _steps.AddRange(steps);
        _pointer = new SolutionPointer(World, new Solution(_steps.ToList(), _level.Scene, "lab"));
        World.Pointer.Source = history is null ? _pointer : new HistoryPointer(World, history, _pointer);
        _historyEnd = history?.Frames.Count ?? 0;
    }

    /// <summary>The play's world.</summary>
    public World World => _level.World;

    /// <summary>The level's scene name.</summary>
    public string Scene => _level.Scene;

    /// <summary>Every step given so far, with the waits between them as a solution file holds them.</summary>
    public IReadOnlyList<SolutionStep> Steps => _steps;

    /// <summary>How the play stands.</summary>
    public PlayEnding Ending { get; private set; }

    /// <summary>What got the character, once lost ("Laser /LaserGate/Beam", "Bullet of /Guard", "Force /Stage/Bounds").</summary>
    public string? Killer { get; private set; }

    /// <summary>Why a step could not be played, once unplayable.</summary>
    public string? Failure => _pointer.Failure;

    /// <summary>Whether the level has been built (it is built at the end of the first frame).</summary>
    public bool Loaded => _levelFrame >= 0;

    /// <summary>Game time since the level's first frame, in frames.</summary>
    public long Frames => _levelFrame < 0 ? 0 : World.Clock.Frame - _levelFrame + 1;

    /// <summary>Game time since the level's first frame, in seconds.</summary>
    public double Seconds => Frames / (double)FramesPerSecond;

    /// <summary>The frame count (since the level's first frame) of the last pointer action played.</summary>
    public long LastAction => _lastAction;

    /// <summary>The error lines the run logged.</summary>
    public LevelWorlds.ErrorLines Errors => _level.Errors;

    /// <summary>Whether something in the level moves or counts down by itself (a guard, a turret, a hatch).</summary>
    public bool HasActors => World.FindFirst<Enemy>() is not null || World.FindFirst<Turret>() is not null || World.FindFirst<Spawner>() is not null;

    /// <summary>Whether the level keeps time that shows nowhere in it (a hatch's clock to its next soldier).</summary>
    public bool HasClocks => World.FindFirst<Spawner>() is not null;

    /// <summary>The character, once the level is loaded.</summary>
    public Player? Player => _player;

    /// <summary>
    /// How far along the level looks, for choosing which lines to follow when not all can be: guards and turrets gone
    /// count most, then each thing between the character and the door, then the height it still has to make up.
    /// </summary>
    public double Progress()
    {
        if (_player is null || _exit is null || _player.IsDead) return double.NegativeInfinity;
        int threats = 0;
        foreach (var e in World.FindAll<Enemy>()) if (e.IsLive && !e.IsDead) threats++;
        foreach (var t in World.FindAll<Turret>()) if (t.IsLive) threats++;
        Vec3 from = _player.Owner.Position, door = _exit.Owner.Position;
        float distance = (door - from).Length;
        var hits = new List<RayHit>();
        World.Physics().RaycastAll(from, door - from, hits, distance, Layers.AllBut(Game.GameLayers.Pressable));
        int blockers = hits.Select(h => h.Object).Where(o => o != _player.Owner && o != _exit.Owner).Distinct().Count();
        return -10.0 * threats - 3.0 * blockers - MathF.Abs(door.Y - from.Y);
    }

    /// <summary>
    /// The facts of the level now, each as a number, coarse enough to be shared by lines that are much alike: where
    /// the character is (to half a unit) and what it does, where each guard is (to a unit) and whether it lives, each
    /// turret, each crate (to a unit), each portal pair. Where the pieces are is left out: that is the moves
    /// themselves, not what they brought about. A line with a fact no line before it had does something new; the
    /// search keeps such lines first when it cannot keep all.
    /// </summary>
    public List<ulong> Facts()
    {
        var facts = new List<ulong>();
        void Add(string what, params int[] values)
        {
            ulong h = 1469598103934665603UL;
            foreach (char c in what) h = (h ^ c) * 1099511628211UL;
            foreach (int v in values) h = (h ^ (uint)v) * 1099511628211UL;
            facts.Add(h);
        }
        int Cell(float v, float size) => (int)MathF.Floor(v / size);
        if (_player is { } p)
            Add("character", Cell(p.Owner.Position.X, 0.5f), Cell(p.Owner.Position.Y, 0.5f), p.IsRunning ? 1 : 0, p.Standing ? 1 : 0, p.IsDead ? 1 : 0);
        foreach (var e in World.FindAll<Enemy>())
            Add("enemy " + e.Owner.Path, e.IsLive && !e.IsDead ? 1 : 0, Cell(e.Owner.Position.X, 1), Cell(e.Owner.Position.Y, 1));
        foreach (var t in World.FindAll<Turret>()) Add("turret " + t.Owner.Path);
        foreach (var t in World.FindAll<PortalTraveller>())
            if (t.Owner.Get<Player>() is null) Add("traveller " + t.Owner.Path, Cell(t.Owner.Position.X, 1), Cell(t.Owner.Position.Y, 1));
        foreach (var q in World.FindAll<Portal>()) Add("portal " + q.Owner.Path, q.Enabled ? 1 : 0, q.Stoped ? 1 : 0);
        return facts;
    }

    /// <summary>A fingerprint of the level now (see WorldState).</summary>
    public ulong Fingerprint(float quantum) => WorldState.Capture(World, quantum, _bodies, _portals, _pieces);

    /// <summary>
    /// The last frame (since the level's first) worth playing, asked anew every frame: a play still open then stops
    /// there, as a search that already holds a win ending by that frame has no use for what comes after. Unbounded
    /// unless set.
    /// </summary>
    public Func<long>? Horizon { get; set; }

    /// <summary>Whether the play stopped at its horizon, still open: how it would have gone on is not known.</summary>
    public bool PastHorizon { get; private set; }

    /// <summary>Steps one frame and updates how the play stands; false once the play has ended or reached its horizon.</summary>
    public bool Step()
    {
        if (Ending != PlayEnding.Open || PastHorizon) return false;
        if (Horizon is not null && _levelFrame >= 0 && Frames >= Horizon())
        {
            PastHorizon = true;
            return false;
        }
        World.Step();
        if (_levelFrame < 0)
        {
            if (World.Scenes.CurrentName != Scene) return true;
            // The scene is built at the end of the frame the load was asked in: the next frame is its first.
            _levelFrame = World.Clock.Frame + 1;
            _exit = World.FindFirst<Exit>();
            _player = World.FindFirst<Player>();
            // Named while it happens: a bullet is gone (and has left its shooter) by the end of the frame.
            if (_exit is not null) _exit.OnLose += () => Killer ??= Describe(_player?.KilledBy);
            return true;
        }
        // Every list of steps ends in an action (a release or a tap): the pointer says it is through with them
        // in the frame after that action.
        if (_pointer.Finished && !_caughtUp)
        {
            _caughtUp = true;
            _lastAction = Math.Max(Frames - 1, _historyEnd);
        }
        if (_exit is { HasWon: true }) Ending = PlayEnding.Won;
        else if (_exit is { HasLost: true })
        {
            Ending = PlayEnding.Lost;
            Killer ??= Describe(_player?.KilledBy);
        }
        else if (_pointer.Failure is not null) Ending = PlayEnding.Unplayable;
        return Ending == PlayEnding.Open;
    }

    /// <summary>Plays every step given so far to its end; false if the play ended on the way.</summary>
    public bool PlayToEnd()
    {
        while (!_pointer.Finished || _levelFrame < 0)
            if (!Step()) return false;
        return Ending == PlayEnding.Open;
    }

    /// <summary>
    /// Adds steps to play after the ones given: the first acts after waiting frames since the last action (two at
    /// the least: the frame after an action is the first one in which the next can be given). Play to their end
    /// with PlayToEnd.
    /// </summary>
    public void Continue(IReadOnlyList<SolutionStep> steps, long waitFrames)
    {
        if (!PlayToEnd()) return;
        long due = _lastAction + Math.Max(2, waitFrames);
        while (Frames < due - 1)
            if (!Step()) return;
        _steps.Add(WaitOf(Frames + 1 - _lastAction));
        _steps.AddRange(steps);
        _caughtUp = false;
        _pointer.Continue(steps);
    }

    /// <summary>
    /// Steps until the level is still (nothing has moved for a short while), the play ends, or maxFrames pass; returns
    /// the frames waited, or -1 when it never came to rest. A running character is never still.
    /// </summary>
    public long SettleFrames(long maxFrames)
    {
        long start = Frames;
        ulong last = Fingerprint(StillQuantum);
        long stillSince = Frames;
        while (Frames - start < maxFrames)
        {
            if (!Step()) return Frames - start;
            if ((Frames - start) % StillSample != 0) continue;
            ulong now = Fingerprint(StillQuantum);
            if (now != last || _player is { IsRunning: true })
            {
                last = now;
                stillSince = Frames;
            }
            else if (Frames - stillSince >= StillFrames)
            {
                return Frames - start;
            }
        }
        return -1;
    }

    /// <summary>Steps until the main camera has stopped moving (the opening close-up has eased back); returns the frames waited.</summary>
    public long CameraRestFrames(long maxFrames)
    {
        long start = Frames;
        (Vec3, float) Pose() => World.MainCamera is { } c ? (c.Owner.Position, c.orthographicSize) : default;
        var last = Pose();
        int same = 0;
        while (Frames - start < maxFrames && same < 3 && Step())
        {
            var now = Pose();
            same = now == last ? same + 1 : 0;
            last = now;
        }
        return Frames - start;
    }

    /// <summary>
    /// Steps until the play ends, maxFrames pass, or (when stillEnds) the level has been still for stillFrames,
    /// running character and all; returns how it stands.
    /// </summary>
    public PlayEnding WatchUntilStill(long maxFrames, long stillFrames)
    {
        long end = Frames + maxFrames;
        ulong last = Fingerprint(StillQuantum);
        long stillSince = Frames;
        while (Frames < end && Step())
        {
            if (Frames % StillSample != 0) continue;
            ulong now = Fingerprint(StillQuantum);
            if (now != last)
            {
                last = now;
                stillSince = Frames;
            }
            else if (Frames - stillSince >= stillFrames) break;
        }
        return Ending;
    }

    /// <summary>Steps until the play ends or maxFrames pass; returns how it stands.</summary>
    public PlayEnding Watch(long maxFrames)
    {
        long end = Frames + maxFrames;
        while (Frames < end && Step()) { }
        return Ending;
    }

    /// <summary>A wait of whole frames as a solution file holds it: rounded down, so it ends in the same frame.</summary>
    public static WaitStep WaitOf(long frames) => new("", Math.Floor(frames * 10000.0 / FramesPerSecond) / 10000.0);

    private static string? Describe(AbstractKiller? killer)
    {
        if (killer is null) return null;
        string kind = killer.GetType().Name;
        // A bullet is a child of whoever shot it.
        if (killer is Bullet && killer.Owner.Parent is { } shooter) return $"{kind} of {shooter.Path}";
        return $"{kind} {killer.Owner.Path}";
    }
}
