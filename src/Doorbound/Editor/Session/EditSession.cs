using System.Text;
using Doorbound.Editor.Model;
using Doorbound.Editor.Proof;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Flow;

namespace Doorbound.Editor.Session;

/// <summary>What a key asks of the editor while a level is edited.</summary>
public enum EditorAction { Undo, Redo, ToggleSnap, Turn, Delete, PlayTest, RailAxis, NextColour, Deselect, CloseUpFromView, Prove }

/// <summary>
/// The level editor in a world, without a window: the level being edited shown in the world as the game builds it
/// (rebuilt after every edit; the world is not ticked while editing), the palette's choice, the selection, the grid
/// and its snap, a drag that moves a piece and becomes one edit when let go, typed text for a name or a setting, and
/// play-testing: the level played from its start (close-up off) and back to editing exactly as it was.
/// </summary>
public sealed class EditSession
{
    /// <summary>The grid's step in world units: half a unit, the finest step the game's levels place pieces at.</summary>
    public const float GridStep = 0.5f;

    private readonly World _world;
    private readonly ContentLibrary _library;
    private readonly OwnLevel _level;
    // The level's own view on its plane (the view a player has, not the editor's): left, right, bottom, top.
    private (float X0, float X1, float Y0, float Y1)? _levelView;
    private (int Piece, bool High)? _railEnd;
    private float _railMargin;
    private int? _dragging;
    private Vec3 _grab;
    private Vec3 _dragTo;

    /// <summary>A session over the world that shows it, editing editor's level; nothing is shown until Open.</summary>
    public EditSession(World world, ContentLibrary library, LevelEditor editor)
    {
        _world = world;
        _library = library;
        Editor = editor;
        // What the status line says goes to the log as well: a player's log (and a script's trace) follows the session.
        editor.Said += line => _world.Log.Info("Editor: " + line);
        _level = world.OwnLevels().Add(library, PlayFile.SceneName("editing"), "the level being edited", "Your level", Bytes());
    }

    /// <summary>The level, its history and its files.</summary>
    public LevelEditor Editor { get; }

    /// <summary>Whether the editor has the window (editing or play-testing).</summary>
    public bool Open { get; private set; }

    /// <summary>Whether the level is being played from its start.</summary>
    public bool PlayTesting { get; private set; }

    /// <summary>Whether the level is being edited: the world stands still and the editor answers the mouse and keys.</summary>
    public bool Editing => Open && !PlayTesting;

    /// <summary>Whether a point put or moved to goes to the nearest grid point (on by default).</summary>
    public bool Snap { get; private set; } = true;

    /// <summary>The palette's chosen kind, placed by a click on an empty spot; null: a click there only deselects.</summary>
    public string? Kind { get; set; } = "character";

    /// <summary>The selected piece (what Turn, Delete and the settings act on), or null.</summary>
    public int? Selected { get; private set; }

    /// <summary>The piece being dragged and where it would go if let go now, or null.</summary>
    public (int Piece, Vec3 To)? Drag => _dragging is { } id ? (id, _dragTo) : null;

    /// <summary>Text being typed (a name to save under, or a setting's value), or null.</summary>
    public TextEntry? Entry { get; private set; }

    /// <summary>The open list over the editor (Ctrl+O), or null.</summary>
    public OpenList? Opening { get; private set; }

    /// <summary>Shows the open list: the player's levels and the game's, read from their folders now.</summary>
    public void StartOpening()
    {
        if (!Editing || Entry is not null) return;
        _dragging = null;
        Opening = OpenList.Of(Editor.Folder, _library);
    }

    /// <summary>Closes the open list, the level as it was.</summary>
    public void CloseOpening() => Opening = null;

    /// <summary>
    /// Opens a choice of the open list into the editor: the player's level itself, or a copy of one of the game's. A
    /// file the checks refuse leaves the level as it was, its refusal shown in the list. Where the level has edits not
    /// saved, the first choice only says so; choosing the same again opens it.
    /// </summary>
    public bool ChooseOpen(int choice)
    {
        if (Opening is not { } list || choice < 0 || choice >= list.Choices.Count) return false;
        list.Highlight(choice);
        if (Editor.Unsaved && list.Confirming != choice)
        {
            list.Confirming = choice;
            list.Message = "Your level has edits not saved: choose it again to open it anyway, Esc keeps yours";
            return false;
        }
        var chosen = list.Choices[choice];
        if (!(chosen.BuiltIn ? Editor.OpenCopy(chosen.Path) : Editor.Open(chosen.Path)))
        {
            list.Confirming = -1;
            list.Message = Editor.Status;
            return false;
        }
        Opening = null;
        Selected = null;
        Proof = null;
        Show();
        return true;
    }

    /// <summary>
    /// How much of the level the editor's view shows: the camera's orthographic size while editing. At first the
    /// level's whole play area fits the room between the panels, whatever the window's shape; the wheel changes it.
    /// </summary>
    public float ViewSize { get; private set; } = 6f;

    // The designer's zoom (1: the play area fits the room) and pan (world units) of the editor's view.
    private float _zoom = 1;
    private Vec2 _pan;
    private (float Left, float Bottom, float Right, float Top)? _room;

    /// <summary>Zooms the editor's view by a factor (above 1 shows more), within a close look and two and a half play areas.</summary>
    public void Zoom(float factor)
    {
        if (!Editing || !(factor > 0)) return;
        _zoom = Math.Clamp(_zoom * factor, 0.1f, 2.5f);
        PlaceView();
    }

    /// <summary>Moves the editor's view by a distance in world units.</summary>
    public void Pan(Vec2 by)
    {
        if (!Editing) return;
        _pan = new Vec2(Math.Clamp(_pan.X + by.X, -20, 20), Math.Clamp(_pan.Y + by.Y, -20, 20));
        PlaceView();
    }

    /// <summary>
    /// The room the level shows in between the editor's panels, in screen pixels from the lower left; the window sets it
    /// as its panels are laid out, and the view is fitted to it again when it changes (a resized window).
    /// </summary>
    public void SetRoom(float left, float bottom, float right, float top)
    {
        var room = (left, bottom, right, top);
        if (_room == room) return;
        _room = room;
        if (Editing) PlaceView();
    }

    /// <summary>Proves the level with the lab on a worker thread; null where the editor has no content folder to give it.</summary>
    public LevelProver? Prover { get; init; }

    /// <summary>The last proof the prover finished (it may be of an earlier state of the level), or null.</summary>
    public LevelProof? Proof { get; private set; }

    /// <summary>Whether the last proof is of the level as it stands and found a win: what a proven save needs.</summary>
    public bool Proven => Proof is { Steps: not null } p && ReferenceEquals(p.Level, Editor.Level);

    /// <summary>What the prover says: how a proof is going, or what the last one found (and whether it is of an earlier level).</summary>
    public string? ProofLine => Prover is { Running: true } ? Prover.Progress
        : Proof is { } p ? p.Summary + (ReferenceEquals(p.Level, Editor.Level) ? "" : " (of the level before its last edits)") : null;

    /// <summary>Takes the prover's answer once it is there (called every frame; it never waits).</summary>
    public void Poll()
    {
        if (Prover is { Running: false } prover && prover.Take() is { } proof)
        {
            Proof = proof;
            _world.Log.Info("Editor: " + proof.Summary);
        }
    }

    /// <summary>The build index the level is played at.</summary>
    public int SceneIndex => _level.Index;

    /// <summary>Opens the editor on its level, editing.</summary>
    public void Start()
    {
        Open = true;
        PlayTesting = false;
        Show();
    }

    /// <summary>Leaves the editor; the level and its history stay for the next time it opens.</summary>
    public void Leave()
    {
        Open = false;
        PlayTesting = false;
        _dragging = null;
        Entry = null;
        Opening = null;
    }

    /// <summary>Plays the level from its start (close-up off), or goes back to editing it exactly as it was.</summary>
    public void TogglePlayTest()
    {
        if (!Open) return;
        if (PlayTesting)
        {
            PlayTesting = false;
            Show();
            _world.Log.Info("Editor: back to editing");
            return;
        }
        _dragging = null;
        Entry = null;
        PlayTesting = true;
        _world.Log.Info("Editor: play-testing");
        Load();
    }

    /// <summary>The world point on the level's plane (z = 0) under a screen point, snapped when snapping is on; null without a camera.</summary>
    public Vec3? PointAt(Vec2 screen)
    {
        if (_world.MainCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        var p = ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
        return Snap ? new Vec3(Step(p.X), Step(p.Y), 0) : new Vec3(p.X, p.Y, 0);
    }

    /// <summary>
    /// Where a railed piece can be dragged in the level's own view at this window's shape: a rail along its axis
    /// through the piece, ending the piece's margin short of each edge of the view. Null for a piece without a rail.
    /// </summary>
    public (Vec3 Low, Vec3 High)? RailOf(int id)
    {
        if (_levelView is not { } v || Editor.Level.Find(id) is not { } piece || Editor.Palette.KindOf(piece) is not { HasRail: true } kind) return null;
        float m = _railEnd is { } end && end.Piece == id ? _railMargin : MarginOf(piece, kind);
        var at = piece.Position ?? Vec3.Zero;
        if (Edits.RailAxis(piece, Editor.Palette) == 'y')
            return (new Vec3(at.X, v.Y0 + m * (v.Y1 - v.Y0), 0), new Vec3(at.X, v.Y1 - m * (v.Y1 - v.Y0), 0));
        return (new Vec3(v.X0 + m * (v.X1 - v.X0), at.Y, 0), new Vec3(v.X1 - m * (v.X1 - v.X0), at.Y, 0));
    }

    private DesignerSetting MarginSetting(PieceKind kind) => kind.Settings.First(s => s.Label == "Rail margin");

    private float MarginOf(Piece piece, PieceKind kind) =>
        float.TryParse(MarginSetting(kind).Show(piece, (t, f) => Editor.Palette.PrefabValue(piece.Prefab!, t, f)),
            System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float m) ? m : 0.1f;

    // A press on an end of the selected piece's rail takes that end: dragged, it sets the margin both ends keep.
    private bool TakeRailEnd(Vec3 p)
    {
        if (Selected is not { } id || RailOf(id) is not { } rail) return false;
        bool high = Vec3.Distance(p, rail.High) < 0.4f;
        if (!high && Vec3.Distance(p, rail.Low) >= 0.4f) return false;
        var piece = Editor.Level.Find(id)!;
        _railEnd = (id, high);
        _railMargin = MarginOf(piece, Editor.Palette.KindOf(piece)!);
        return true;
    }

    private void DragRailEnd(Vec3 q, bool released)
    {
        if (_railEnd is not { } end || _levelView is not { } v || Editor.Level.Find(end.Piece) is not { } piece) return;
        bool alongY = Edits.RailAxis(piece, Editor.Palette) == 'y';
        float t = alongY ? (q.Y - v.Y0) / (v.Y1 - v.Y0) : (q.X - v.X0) / (v.X1 - v.X0);
        _railMargin = Math.Clamp(MathF.Round((end.High ? 1 - t : t) * 100) / 100, 0, 0.45f);
        if (!released) return;
        _railEnd = null;
        var kind = Editor.Palette.KindOf(piece)!;
        Editor.Set(end.Piece, MarginSetting(kind), JsonText.Number(_railMargin));
        Show();
    }

    private static float Step(float v)
    {
        float s = MathF.Round(v / GridStep) * GridStep;
        return s == 0 ? 0 : s;
    }

    /// <summary>
    /// The mouse over the level while editing: a press on a piece selects it and starts dragging it, a press on an
    /// empty spot places the palette's kind there; the drag moves what is shown, and letting go makes it one edit.
    /// </summary>
    public void Pointer(Vec2 screen, bool pressed, bool released)
    {
        if (!Editing || Entry is not null || Opening is not null) return;
        var at = PointAt(screen);
        if (_railEnd is not null && at is { } r)
        {
            DragRailEnd(UnsnappedAt(screen) ?? r, released);
            return;
        }
        if (pressed && at is { } p)
        {
            if (UnsnappedAt(screen) is { } exact && TakeRailEnd(exact)) return;
            if (PieceAt(screen, p) is { } hit)
            {
                Selected = hit.Id;
                _dragging = hit.Id;
                _grab = FootOf(hit) - p;
                _dragTo = FootOf(hit);
            }
            else if (Kind is { } kind && Editor.Place(kind, p) is { } placed)
            {
                Selected = placed;
                Show();
            }
            else if (Kind is null) Selected = null;
        }
        else if (_dragging is { } id && at is { } q)
        {
            _dragTo = Snap ? new Vec3(Step(q.X + _grab.X), Step(q.Y + _grab.Y), 0) : q + _grab;
            // What is shown follows the pointer; the level changes once, when the piece is let go.
            if (Editor.Level.Find(id) is { } piece && _world.FindObject("/" + piece.Name) is { } shown && Editor.Palette.KindOf(piece) is { } k)
                shown.Position = new Vec3(_dragTo.X, _dragTo.Y + k.FootingOf(piece), piece.Position?.Z ?? 0);
        }
        if (released && _dragging is { } done)
        {
            _dragging = null;
            var from = Editor.Level.Find(done) is { } piece ? FootOf(piece) : _dragTo;
            if (Vec3.Distance(from, _dragTo) > 1e-4f) Editor.Move(done, _dragTo);
            Show();
        }
    }

    private Vec3? UnsnappedAt(Vec2 screen)
    {
        bool snap = Snap;
        Snap = false;
        var p = PointAt(screen);
        Snap = snap;
        return p;
    }

    /// <summary>Does what a key asks while editing.</summary>
    public void Act(EditorAction action)
    {
        if (action == EditorAction.PlayTest) { if (Opening is null) TogglePlayTest(); return; }
        if (!Editing || Entry is not null || Opening is not null) return;
        bool changed = action switch
        {
            EditorAction.Undo => Editor.Undo(),
            EditorAction.Redo => Editor.Redo(),
            EditorAction.Turn => Selected is { } t && Editor.Turn(t),
            EditorAction.Delete => Selected is { } d && Editor.Delete(d),
            EditorAction.RailAxis => Selected is { } r && Editor.Level.Find(r) is { } piece
                                     && Editor.SetRailAxis(r, Edits.RailAxis(piece, Editor.Palette) == 'x' ? 'y' : 'x'),
            EditorAction.CloseUpFromView => CloseUpFromView(),
            EditorAction.Prove => StartProof(),
            EditorAction.NextColour => Selected is { } c && Editor.Level.Find(c) is { } end
                                       && Editor.SetColour(c, NextColour(Edits.ColourOf(end, Editor.Palette))),
            _ => false,
        };
        if (action == EditorAction.ToggleSnap) Snap = !Snap;
        if (action == EditorAction.Deselect) Selected = null;
        if (action == EditorAction.Delete && changed) Selected = null;
        // A piece an undo took away is no longer selected.
        if (Selected is { } s && Editor.Level.Find(s) is null) Selected = null;
        if (changed) Show();
    }

    // Only a level the checks pass is handed to the lab: a refusal is said at its pieces, as a refused save's is.
    private bool StartProof()
    {
        if (Prover is null || Prover.Running) return false;
        string name = Editor.Name.Length > 0 ? Editor.Name : "level";
        if (!Editor.CheckForSave(name)) return false;
        Prover.Start(Editor.Level, name, Editor.Text);
        _world.Log.Info("Editor: proving the level");
        return false;
    }

    // The level opens in what the editor's view shows now: the close-up a player sees before their first press.
    private bool CloseUpFromView()
    {
        if (_world.MainCamera is not { } camera) return false;
        var t = camera.Owner;
        return Editor.SetCloseUp(t.Position, t.EulerAngles, ViewSize);
    }

    private static string NextColour(string colour) =>
        Palette.Colours[(Math.Max(0, Palette.Colours.ToList().IndexOf(colour)) + 1) % Palette.Colours.Count];

    /// <summary>
    /// Starts typing the name to save the level under (its current name to begin with); proven, the save keeps the
    /// lab's solution beside the level, and is refused while the level as it stands has not been proven.
    /// </summary>
    public void StartNaming(bool proven = false)
    {
        if (!Editing || Opening is not null) return;
        _dragging = null;
        var purpose = proven ? TextPurpose.ProvenName : TextPurpose.Name;
        Entry = new TextEntry(purpose, Editor.Name.Length > 0 ? Editor.Name : "my-level", null);
        Entry = Entry with { Problem = ProblemOf(Entry) };
    }

    /// <summary>Starts typing a value for one of the selected piece's settings (its value now to begin with).</summary>
    public void StartSetting(int index)
    {
        if (!Editing || Selected is not { } id || Editor.Level.Find(id) is not { } piece || Editor.Palette.KindOf(piece) is not { } kind) return;
        if (index < 0 || index >= kind.Settings.Count) return;
        var setting = kind.Settings[index];
        Entry = new TextEntry(TextPurpose.Setting, setting.Show(piece, (t, f) => Editor.Palette.PrefabValue(piece.Prefab!, t, f)), null, index);
    }

    /// <summary>Typed characters (and backspaces, as '\b'); a setting's bounds are checked as it is typed.</summary>
    public void Type(string typed)
    {
        if (Entry is not { } e) return;
        var text = e.Text;
        foreach (char ch in typed)
        {
            if (ch == '\b') { if (text.Length > 0) text = text[..^1]; }
            else if (!char.IsControl(ch) && text.Length < 60) text += ch;
        }
        Entry = e with { Text = text, Problem = ProblemOf(e with { Text = text }) };
    }

    /// <summary>Ends the typing: Enter saves under the name or sets the setting, Esc drops it.</summary>
    public void EndTyping(bool accept)
    {
        if (Entry is not { } e) return;
        if (!accept) { Entry = null; return; }
        if (e.Purpose is TextPurpose.Name or TextPurpose.ProvenName)
        {
            if (ProblemOf(e) is { } problem)
            {
                Entry = e with { Problem = problem };
                _world.Log.Info("Editor: not saved: " + problem);
                return;
            }
            Directory.CreateDirectory(Editor.Folder);
            bool saved = e.Purpose == TextPurpose.ProvenName ? Editor.SaveProven(e.Text, Proof!.SolutionText(e.Text)!) : Editor.Save(e.Text);
            if (saved) Entry = null;
            else Entry = e with { Problem = Editor.Problems.Count > 0 ? null : Editor.Status };
            // A refused save shows its problems at their pieces; the name stays to be typed again.
            if (Editor.Problems.Count > 0) Entry = null;
            return;
        }
        if (Setting(e) is { } s && Editor.Set(Selected!.Value, s, e.Text))
        {
            Entry = null;
            Show();
        }
        else Entry = e with { Problem = Editor.Status };
    }

    private DesignerSetting? Setting(TextEntry e) =>
        Selected is { } id && Editor.Level.Find(id) is { } piece && Editor.Palette.KindOf(piece) is { } kind && e.Setting < kind.Settings.Count
            ? kind.Settings[e.Setting] : null;

    private string? ProblemOf(TextEntry e)
    {
        if (e.Purpose == TextPurpose.ProvenName && !Proven) return "Prove the level as it stands first (L)";
        if (e.Purpose is TextPurpose.Name or TextPurpose.ProvenName) return LevelFiles.NameProblem(e.Text);
        if (Setting(e) is not { } s || Editor.Level.Find(Selected!.Value) is not { } piece) return null;
        s.Apply(piece, e.Text, out var problem);
        return problem;
    }

    // The level a New found with edits not saved: a second New with no edit between drops them.
    private Level? _newAsked;

    /// <summary>
    /// Starts a new level, with a history of its own. Where the level has edits not saved, the first New only says so
    /// and a second one (no edit between) starts the new level.
    /// </summary>
    public void NewLevel()
    {
        if (!Editing || Opening is not null) return;
        if (Editor.Unsaved && !ReferenceEquals(_newAsked, Editor.Level))
        {
            _newAsked = Editor.Level;
            Editor.Tell("Your level has edits not saved: Ctrl+N again drops them and starts a new level");
            return;
        }
        _newAsked = null;
        Editor.New();
        Selected = null;
        Proof = null;
        Entry = null;
        Show();
    }

    // The level a quit found with edits not saved: a second quit with no edit between lets the game close.
    private Level? _quitAsked;

    /// <summary>How a player asks the game to end: the window's close button, or Quit on one of the window's screens.</summary>
    public enum QuitAsk { CloseWindow, QuitChoice }

    /// <summary>
    /// Whether the game may end now. While the editor (or its play-test) holds edits not saved, the first ask only
    /// says so on the status line (and in the log) and a second one, with no edit between, lets the game end; with
    /// nothing unsaved, or the editor closed, the game ends at once.
    /// </summary>
    public bool MayQuit(QuitAsk ask)
    {
        if (!Open || !Editor.Unsaved || ReferenceEquals(_quitAsked, Editor.Level)) return true;
        _quitAsked = Editor.Level;
        Editor.Tell("Your level has edits not saved: " + (ask == QuitAsk.CloseWindow ? "close the window" : "choose Quit") + " again to quit without them");
        return false;
    }

    /// <summary>Whether a quit was asked and is waiting for its second ask (the play-test shows the editor's warning then).</summary>
    public bool QuitWaiting => Open && Editor.Unsaved && ReferenceEquals(_quitAsked, Editor.Level);

    /// <summary>Opens a level file into the editor (the file's refusal, if any, is the editor's status).</summary>
    public bool OpenFile(string path)
    {
        bool opened = Editor.Open(path);
        if (opened) Selected = null;
        if (Open && !PlayTesting) Show();
        return opened;
    }

    /// <summary>The movable piece under a screen point: the first the camera's ray meets, else the one whose footing is nearest the point.</summary>
    public Piece? PieceAt(Vec2 screen, Vec3 point)
    {
        if (_world.MainCamera is { } camera)
        {
            foreach (var hit in _world.Physics().RaycastAll(camera.ScreenPointToRay(screen)).OrderBy(h => h.Distance))
                if (Movable(Editor.Level.Named(hit.Object.Root.Name)) is { } piece) return piece;
        }
        Piece? best = null;
        float bestDistance = 0.75f;
        foreach (var p in Editor.Level.Pieces)
        {
            if (Movable(p) is null || p.Position is not { } at) continue;
            float d = Vec3.Distance(new Vec3(at.X, at.Y, 0), point);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }

    private Piece? Movable(Piece? p) => p is not null && Editor.Palette.KindOf(p) is { Movable: true } ? p : null;

    private Vec3 FootOf(Piece p)
    {
        var at = p.Position ?? Vec3.Zero;
        float footing = Editor.Palette.KindOf(p)?.FootingOf(p) ?? 0;
        return new Vec3(at.X, at.Y - footing, 0);
    }

    private byte[] Bytes() => Encoding.UTF8.GetBytes(Editor.Text);

    // The level as it stands, built into the world: left standing still while editing (the world is not ticked), played
    // from its start while play-testing.
    private void Show() => Load();

    private void Load()
    {
        _level.Text = Bytes();
        _level.CloseUp = false;
        _world.Scenes.LoadNow(_level.Index);
        _levelCamera = _world.MainCamera?.Owner.Position;
        _levelSize = _world.MainCamera?.orthographicSize ?? 5;
        _levelView = LevelView();
        if (PlayTesting) return;
        Warn();
        PlaceView();
    }

    /// <summary>What the level as built may do wrong though the checks pass it (a piece in another, one out of sight), each at its piece.</summary>
    public IReadOnlyList<(string Message, int Piece)> Warnings { get; private set; } = [];

    // Read while the camera is still the level's own: the play area is what it shows a 16:9 window.
    private void Warn()
    {
        if (_world.MainCamera is null) return;
        bool snap = Snap;
        Snap = false;
        var centre = PointAt(new Vec2(_world.Screen.Width / 2f, _world.Screen.Height / 2f));
        Snap = snap;
        if (centre is not { } c) return;
        float halfH = _levelSize, halfW = _levelSize * 16 / 9;
        var before = Warnings;
        Warnings = LevelWarnings.Of(_world, Editor.Level, Editor.Palette, (c.X - halfW, c.X + halfW, c.Y - halfH, c.Y + halfH));
        foreach (var (message, _) in Warnings)
            if (!before.Any(w => w.Message == message)) _world.Log.Info("Editor: warning: " + message);
    }

    private Vec3? _levelCamera;
    private float _levelSize = 5;

    // The level's view on its plane, read through its camera before the editor's view moves it.
    private (float, float, float, float)? LevelView()
    {
        if (_world.MainCamera is null) return null;
        float w = _world.Screen.Width, h = _world.Screen.Height;
        bool snap = Snap;
        Snap = false;
        var (left, right) = (PointAt(new Vec2(0, h / 2)), PointAt(new Vec2(w, h / 2)));
        var (bottom, top) = (PointAt(new Vec2(w / 2, 0)), PointAt(new Vec2(w / 2, h)));
        Snap = snap;
        if (left is not { } l || right is not { } r || bottom is not { } b || top is not { } t) return null;
        return (l.X, r.X, b.Y, t.Y);
    }

    // While editing, the level's camera stands where the editor's view is (the level file keeps its own camera): the
    // level's play area (its camera's view on a 16:9 window, the shape levels are made for) fitted to the room between
    // the panels, centred on it, then zoomed and moved as the designer asked.
    private void PlaceView()
    {
        if (_world.MainCamera is not { } camera || _levelCamera is not { } at) return;
        float w = Math.Max(1, _world.Screen.Width), h = Math.Max(1, _world.Screen.Height);
        var (left, bottom, right, top) = _room ?? (EditorLayout.PaletteWidth, EditorLayout.RowHeight, w, h - EditorLayout.RowHeight);
        float roomW = Math.Max(40, right - left), roomH = Math.Max(40, top - bottom);
        float areaH = 2 * _levelSize, areaW = areaH * 16 / 9;
        // A little margin round the play area, so that its edges and the rail handles on them stay in sight.
        float fit = 1.06f * Math.Max(areaW * h / (2 * roomW), areaH * h / (2 * roomH));
        ViewSize = Math.Max(1.5f, fit * _zoom);
        float perUnit = h / (2 * ViewSize);
        float dx = ((left + right) / 2 - w / 2) / perUnit, dy = ((bottom + top) / 2 - h / 2) / perUnit;
        camera.Owner.Position = at + new Vec3(_pan.X - dx, _pan.Y - dy, 0);
        camera.orthographicSize = ViewSize;
    }
}

/// <summary>What typed text is for.</summary>
public enum TextPurpose { Name, ProvenName, Setting }

/// <summary>Text being typed: what for, the text so far, why it would be refused (null: it would be taken), and which setting.</summary>
public sealed record TextEntry(TextPurpose Purpose, string Text, string? Problem, int Setting = 0);
