/*
 * Handles one frame of level editing at a time: Input turns keys and mouse into calls on the edit
 * session, and Draw paints the session's state over the world. Both lay the panels out afresh
 * through Layout, so the box a click hits is the box that was drawn for that window size. Box ids
 * such as "kind:wall" or "set:0" carry a click from the layout to Click, which picks the session
 * call. Pointer readings and camera points count y up from the bottom, panels and Raylib count it
 * down from the top, so y is flipped wherever the two meet.
 */
using System.Numerics;
using Doorbound.Desktop;
using Doorbound.Editor.Model;
using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Raylib_cs;

namespace Doorbound.Editor.Window;

/// <summary>
/// The editor in the window: turns the mouse and keys into the edit session's calls while a level is edited, and
/// draws the editor over the level the world shows (the grid, the selection, the palette, the tools, the selected
/// piece's settings, the status, the problems of a refused save at their pieces).
/// </summary>
public sealed class EditorWindow
{
    /// <summary>
    /// Translucent, so the level shows faintly behind the panels; two panels painted over the same
    /// spot come out darker than one.
    /// </summary>
    private static readonly Color Panel = new(14, 20, 36, 225);
    private static readonly Color Ink = new(232, 238, 248, 255);
    private static readonly Color Dim = new(150, 170, 200, 255);
    private static readonly Color Header = new(150, 190, 240, 255);
    private static readonly Color Chosen = new(242, 140, 40, 245);
    private static readonly Color Hover = new(70, 86, 122, 240);
    /// <summary>
    /// Marks what the session reports as a problem; Warning marks what it merely warns of, at the
    /// piece and without colouring the status.
    /// </summary>
    private static readonly Color Trouble = new(255, 110, 90, 255);
    private static readonly Color Warning = new(255, 200, 70, 255);

    private readonly World _world;
    private readonly Font _font;
    /// <summary>
    /// Must measure the same font that _font draws: box widths and fitted text sizes come from
    /// here, and words drawn in another font would not match them.
    /// </summary>
    private readonly Rendering.FontMetrics _metrics;

    /// <summary>The editor over a world, drawing with the game's font, laid out with its measures.</summary>
    public EditorWindow(World world, EditSession session, Font font, Rendering.FontMetrics metrics)
    {
        _world = world;
        Session = session;
        _font = font;
        _metrics = metrics;
    }

    /// <summary>Where the panels stand in the window as it is now; the session's view is fitted to the room they leave the level.</summary>
    public EditorLayout Layout()
    {
        var layout = EditorLayout.For(_world.Screen.Width, _world.Screen.Height, _metrics, Session.Snap);
        // The room is passed as left, bottom, right, top with y counted up, hence the subtraction
        // for the top. In a 1280 by 720 window with one row of tools and a one-line status, both
        // 30 high, the level gets x 170 to 1280 and y 30 to 690.
        Session.SetRoom(EditorLayout.PaletteWidth, layout.StatusHeight, layout.Width, layout.Height - layout.TopHeight);
        return layout;
    }

    /// <summary>The session the window edits through.</summary>
    public EditSession Session { get; }

    /// <summary>
    /// The keys pressed this frame (in order), the text they typed and the mouse while editing. Returns true when Esc was pressed with nothing
    /// to cancel, so the window's pause menu opens over the editor.
    /// </summary>
    public bool Input(KeySampler keys, PointerReading? mouse)
    {
        var presses = keys.Presses;
        string typedText = keys.Typed;
        // The open list comes first, then text entry, then shortcuts, and each of the first two
        // returns. Without that, typing an "l" in a level's name would also start a proof, and
        // Backspace would delete the selected piece.
        if (Session.Opening is not null)
        {
            OpenListInput(presses, mouse);
            return false;
        }
        if (Session.Entry is not null)
        {
            // Starts with the frame's typed characters, to which each Backspace is appended, so
            // text and Backspace arriving in one frame reach the session with the text first.
            var typed = new System.Text.StringBuilder(typedText);
            foreach (var k in presses)
            {
                if (k == KeyboardKey.Backspace) typed.Append('\b');
                // The collected text is handed over before the entry ends, so letters typed in the
                // same frame as Enter are part of what is accepted. The builder is then cleared so
                // that they are not sent twice.
                if (k is KeyboardKey.Enter or KeyboardKey.KpEnter) { Session.Type(typed.ToString()); typed.Clear(); Session.EndTyping(true); }
                // Cancelling drops this frame's characters unsent.
                if (k == KeyboardKey.Escape) { typed.Clear(); Session.EndTyping(false); }
            }
            Session.Type(typed.ToString());
            return false;
        }
        foreach (var k in presses)
        {
            // Ctrl and Shift are asked for each press rather than once for the frame, so two
            // presses in one frame can differ in them.
            bool ctrl = keys.WithCtrl(k), shift = keys.WithShift(k);
            switch (k)
            {
                // Leaves at once: later presses of this frame, the wheel and the pointer are not
                // handled, as the caller opens its menu.
                case KeyboardKey.Escape: return true;
                case KeyboardKey.Z when ctrl: Session.Act(shift ? EditorAction.Redo : EditorAction.Undo); break;
                case KeyboardKey.Y when ctrl: Session.Act(EditorAction.Redo); break;
                case KeyboardKey.S when ctrl: Session.StartNaming(proven: shift); break;
                case KeyboardKey.L: Session.Act(EditorAction.Prove); break;
                case KeyboardKey.N when ctrl: Session.NewLevel(); break;
                case KeyboardKey.O when ctrl: Session.StartOpening(); break;
                case KeyboardKey.G: Session.Act(EditorAction.ToggleSnap); break;
                case KeyboardKey.R: Session.Act(EditorAction.Turn); break;
                case KeyboardKey.A: Session.Act(EditorAction.RailAxis); break;
                case KeyboardKey.C: Session.Act(EditorAction.NextColour); break;
                case KeyboardKey.Delete or KeyboardKey.Backspace: Session.Act(EditorAction.Delete); break;
                case KeyboardKey.F5: Session.Act(EditorAction.PlayTest); break;
                case KeyboardKey.V: Session.Act(EditorAction.CloseUpFromView); break;
            }
        }
        // The wheel zooms the view, the right button held drags it.
        float wheel = Raylib.GetMouseWheelMove();
        // One step per frame whatever the wheel's distance: a positive movement passes the factor
        // 0.9, a negative one 1.1.
        if (wheel != 0) Session.Zoom(wheel > 0 ? 0.9f : 1.1f);
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            // ViewSize counts as half the view's height in level units. With a ViewSize of 5 in a
            // window 1000 pixels high, a pixel is 0.01 units, so a drag of 50 pixels to the right
            // pans by -0.5 and the level follows the pointer. Max keeps a height of zero from
            // dividing.
            float perPixel = 2 * Session.ViewSize / Math.Max(1, _world.Screen.Height);
            if (d.X != 0 || d.Y != 0) Session.Pan(new Vec2(-d.X * perPixel, d.Y * perPixel));
        }
        // Editing is read after the keys have acted, so a press that ends it also keeps this
        // frame's pointer from the level.
        if (mouse is { } m && Session.Editing) Mouse(m);
        return false;
    }

    // The open list takes the keys and the mouse while it shows: Up and Down (or the wheel) move the highlight, Enter
    // opens it, a click opens the row clicked, Esc closes the list.
    private void OpenListInput(IReadOnlyList<KeyboardKey> presses, PointerReading? mouse)
    {
        foreach (var k in presses)
        {
            // Read again for every press, since the one before may have closed the list or opened
            // a level; the remaining presses are then dropped.
            if (Session.Opening is not { } list) return;
            switch (k)
            {
                case KeyboardKey.Up: list.Move(-1); break;
                case KeyboardKey.Down: list.Move(1); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space: Session.ChooseOpen(list.Highlighted); break;
                case KeyboardKey.Escape: Session.CloseOpening(); break;
            }
        }
        float wheel = Raylib.GetMouseWheelMove();
        // The keys above may have closed the list, hence the null check. Rolling up moves the
        // highlight one choice up, however far the wheel turned.
        if (wheel != 0) Session.Opening?.Move(wheel > 0 ? -1 : 1);
        if (mouse is not { Pressed: true } m || Session.Opening is not { } open) return;
        var layout = Layout();
        float x = m.Position.X, y = layout.Height - m.Position.Y;
        // Headers and notes have no id and so cannot be clicked. The number after the five
        // characters of "open:" is an index into the list's choices, not its rows: "open:3" gives
        // 3 even when headers and scrolling put it elsewhere.
        if (layout.OpenBoxes(open).Rows.FirstOrDefault(b => b.Id is not null && b.Contains(x, y)) is { Id: { } id })
            Session.ChooseOpen(int.Parse(id.AsSpan(5)));
    }

    private void Mouse(PointerReading m)
    {
        var layout = Layout();
        float x = m.Position.X, y = layout.Height - m.Position.Y;
        // The right edge counts as a panel just while the selected piece has settings to show;
        // otherwise the level reaches to the window's edge there.
        bool settings = SelectedKind() is { Settings.Count: > 0 };
        // Such a press stops here even if it hits no box, so clicking the gap between two tools
        // does not act on the level behind it.
        if (m.Pressed && !layout.OnLevel(x, y, settings))
        {
            if (Boxes(layout).FirstOrDefault(b => b.Id is not null && b.Contains(x, y)) is { Id: { } id }) Click(id);
            return;
        }
        // A drag that began on the level goes on over the panels; a press on a panel never reaches the level.
        if (m.Pressed || Session.Drag is not null || m.Released) Session.Pointer(m.Position, m.Pressed, m.Released);
    }

    /// <summary>
    /// Ids made in EditorLayout end up here, and one that matches no branch does nothing. The text
    /// after "tool:" must be the name of an EditorAction member: renaming a member without its
    /// entry in EditorLayout.Tools leaves that tool silently dead.
    /// </summary>
    private void Click(string id)
    {
        if (id.StartsWith("kind:", StringComparison.Ordinal))
        {
            string kind = id[5..];
            // A click on the kind already chosen lets go of it.
            Session.Kind = Session.Kind == kind ? null : kind;
        }
        else if (id.StartsWith("tool:", StringComparison.Ordinal) && Enum.TryParse<EditorAction>(id[5..], out var action)) Session.Act(action);
        else if (id.StartsWith("set:", StringComparison.Ordinal)) Session.StartSetting(int.Parse(id.AsSpan(4)));
        else if (id == "save") Session.StartNaming();
        else if (id == "save-proven") Session.StartNaming(proven: true);
        else if (id == "play") Session.Act(EditorAction.PlayTest);
        else if (id == "new") Session.NewLevel();
        else if (id == "open") Session.StartOpening();
    }

    /// <summary>
    /// Null when nothing is selected, when the selected id is not in the level, or when the palette
    /// has no kind for the piece.
    /// </summary>
    private PieceKind? SelectedKind() =>
        Session.Selected is { } id && Session.Editor.Level.Find(id) is { } p ? Session.Editor.Palette.KindOf(p) : null;

    /// <summary>
    /// Everything a click can hit. The settings join under the same condition that DrawSettings
    /// uses; the two must agree, or invisible boxes would take clicks.
    /// </summary>
    private IEnumerable<PanelBox> Boxes(EditorLayout layout)
    {
        var boxes = layout.PaletteBoxes(Session.Editor.Palette).Concat(layout.ToolBoxes);
        if (SelectedKind() is { Settings.Count: > 0 } kind && Session.Editor.Level.Find(Session.Selected!.Value) is { } piece)
            boxes = boxes.Concat(layout.SettingBoxes(kind, piece.Name));
        return boxes;
    }

    /// <summary>Draws the editor over the level (while editing), or the play-test's reminder of the way back; mouse (window pixels) is where the pointer lights a box.</summary>
    public void Draw(Vector2 mouse)
    {
        // Runs before the layout and the status are read, so whatever it changes shows in this
        // same frame.
        Session.Poll();
        var layout = Layout();
        int w = layout.Width, h = layout.Height;
        if (Session.PlayTesting)
        {
            // A quit asked while the level has edits not saved is said here, where the player looks while playing.
            bool warn = Session.QuitWaiting;
            string back = warn ? Session.Editor.Status : "Play-testing: F5 goes back to the editor, R plays it again";
            Raylib.DrawRectangle(0, h - (int)EditorLayout.RowHeight, w, (int)EditorLayout.RowHeight, Panel);
            Text(back, 8, h - EditorLayout.RowHeight + 5, _metrics.FitSize(back, EditorLayout.StatusTextSize, w - 16), warn ? Trouble : Dim);
            return;
        }
        // The marks on the level are painted before the panels, so those that reach beyond the
        // level's room end up behind the panels.
        DrawGrid(layout);
        DrawSelection();
        DrawProblems();
        Raylib.DrawRectangle(0, 0, (int)EditorLayout.PaletteWidth, h, Panel);
        // Starts at the palette's edge because overlapping translucent panels would darken the
        // corner. Being as wide as the window, it runs off the right side, which is harmless.
        Raylib.DrawRectangle((int)EditorLayout.PaletteWidth, 0, w, (int)layout.TopHeight, Panel);
        foreach (var b in layout.PaletteBoxes(Session.Editor.Palette))
        {
            if (b.Id is null) { Text(b.Label, b.X, b.Y, layout.PaletteText(b, header: true), Header); continue; }
            bool chosen = b.Id == "kind:" + Session.Kind;
            if (chosen || b.Contains(mouse.X, mouse.Y)) Raylib.DrawRectangleRounded(Box(b), 0.3f, 6, chosen ? Chosen : Hover);
            Text(b.Label, b.X + 6, b.Y, layout.PaletteText(b, header: false), Ink);
        }
        foreach (var b in layout.ToolBoxes)
        {
            bool lit = b.Contains(mouse.X, mouse.Y) || (b.Id == "tool:ToggleSnap" && Session.Snap);
            Raylib.DrawRectangleRounded(Box(b), 0.3f, 6, lit ? Hover : new Color(40, 50, 76, 230));
            float size = layout.ToolText(b);
            Text(b.Label, b.X + 6, b.Y + (b.Height - size) / 2, size, Ink);
        }
        DrawSettings(layout, mouse);
        // Names are typed in the status line, the underscore standing for the caret, as in "Save
        // as: cave_". A setting being typed appears in its own row instead, and the status stays
        // as it is.
        string status = Session.Entry is { Purpose: TextPurpose.Name or TextPurpose.ProvenName } e
            ? $"{(e.Purpose == TextPurpose.ProvenName ? "Save proven as" : "Save as")}: {e.Text}_    Enter saves, Esc cancels" + (e.Problem is { } p ? "    " + p : "")
            : Session.Editor.Status + (Session.Editor.Unsaved ? "    (not saved)" : "") + (Session.ProofLine is { } proof ? "    " + proof : "");
        var colour = Session.Entry?.Problem is not null || Session.Editor.Problems.Count > 0 ? Trouble : Ink;
        float top = h - layout.StatusHeight;
        Raylib.DrawRectangle((int)EditorLayout.PaletteWidth, (int)top, w, (int)layout.StatusHeight, Panel);
        var lines = layout.StatusLines(status);
        // Two lines start 5 and 29 pixels down, and at size 19 the second ends at 48, inside the
        // 54 pixels of a two-line status.
        for (int i = 0; i < lines.Count; i++) Text(lines[i], EditorLayout.StatusLeft, top + 5 + i * 24, EditorLayout.StatusTextSize, colour);
        if (Session.Opening is { } list) DrawOpenList(layout, list, mouse);
    }

    private void DrawOpenList(EditorLayout layout, OpenList list, Vector2 mouse)
    {
        Raylib.DrawRectangle(0, 0, layout.Width, layout.Height, new Color(0, 0, 0, 110));
        var (panel, rows) = layout.OpenBoxes(list);
        Raylib.DrawRectangleRounded(Box(panel), 0.04f, 6, new Color(14, 20, 36, 245));
        Text(panel.Label, panel.X + 12, panel.Y + 8, 22, Header);
        foreach (var r in rows)
        {
            // With nothing to choose the highlight is -1, and "open:-1" equals no row's id, so no
            // row is lit.
            bool chosen = r.Id == "open:" + list.Highlighted;
            if (chosen || (r.Id is not null && r.Contains(mouse.X, mouse.Y))) Raylib.DrawRectangleRounded(Box(r), 0.3f, 6, chosen ? Chosen : Hover);
            var (words, size) = layout.Fitted(r.Label, r.Id is null ? 17 : EditorLayout.ListTextSize, r.Width - 12);
            Text(words, r.X + 6, r.Y + (r.Height - size) / 2, size, r.Id is null ? Header : Ink);
        }
        // The rows end 54 pixels above the panel's bottom, so the message starts 4 pixels under
        // them and the keys 24 lower. The keys keep their place whether or not there is a message.
        float foot = panel.Bottom - 50;
        if (list.Message is { } message)
        {
            var (said, size) = layout.Fitted(message, 16, panel.Width - 24);
            Text(said, panel.X + 12, foot, size, Trouble);
        }
        var (keys, keySize) = layout.Fitted("Up and Down choose, Enter or a click opens, Esc closes", 16, panel.Width - 24);
        Text(keys, panel.X + 12, foot + 24, keySize, Dim);
    }

    private void DrawSettings(EditorLayout layout, Vector2 mouse)
    {
        if (SelectedKind() is not { Settings.Count: > 0 } kind || Session.Editor.Level.Find(Session.Selected!.Value) is not { } piece) return;
        var boxes = layout.SettingBoxes(kind, piece.Name);
        var first = boxes[0];
        // Leaves 32 pixels under the last row, where the problem of a last setting is written.
        // With three settings there are four boxes: the panel is 138 high and the last row ends at
        // 106.
        Raylib.DrawRectangle((int)first.X - 4, (int)first.Y - 4, (int)layout.SettingsWidth + 4, boxes.Count * 26 + 34, Panel);
        Text(piece.Name, first.X + 4, first.Y, layout.SettingText(piece.Name, first), Header);
        for (int i = 1; i < boxes.Count; i++)
        {
            var b = boxes[i];
            // Box 0 is the header with the piece's name, so box i shows setting i - 1, the same
            // number its "set:" id carries.
            var setting = kind.Settings[i - 1];
            bool typing = Session.Entry is { Purpose: TextPurpose.Setting } e && e.Setting == i - 1;
            if (typing || b.Contains(mouse.X, mouse.Y)) Raylib.DrawRectangleRounded(Box(b), 0.3f, 6, Hover);
            string value = typing ? Session.Entry!.Text + "_" : setting.Show(piece, (t, f) => Session.Editor.Palette.PrefabValue(piece.Prefab!, t, f));
            string line = $"{setting.Label}: {value}";
            Text(line, b.X + 6, b.Y + 2, layout.SettingText(line, b), Ink);
            if (typing && Session.Entry!.Problem is { } problem) Text(problem, b.X + 6, b.Y + 24, Math.Min(15, layout.SettingText(problem, b)), Trouble);
        }
    }

    private void DrawGrid(EditorLayout layout)
    {
        if (_world.MainCamera is not { } camera) return;
        int w = layout.Width, h = layout.Height;
        // Dots on every whole unit of the level's plane, fainter with snapping off.
        var low = Session.PointAt(new Vec2(EditorLayout.PaletteWidth, layout.StatusHeight));
        var high = Session.PointAt(new Vec2(w, h - layout.TopHeight));
        if (low is not { } a || high is not { } b) return;
        var colour = Session.Snap ? new Color(255, 255, 255, 70) : new Color(255, 255, 255, 30);
        // The corners are sorted by Min and Max so that a view which swaps them still gives a
        // rising loop. From -3.4 to 2.2 the dots stand at -4 to 2; the one before the edge falls
        // outside the level's room.
        for (float gx = MathF.Floor(MathF.Min(a.X, b.X)); gx <= MathF.Max(a.X, b.X); gx += 1)
            for (float gy = MathF.Floor(MathF.Min(a.Y, b.Y)); gy <= MathF.Max(a.Y, b.Y); gy += 1)
            {
                var s = camera.WorldToScreenPoint(new Vec3(gx, gy, 0));
                Raylib.DrawCircle((int)s.X, h - (int)s.Y, gx == 0 && gy == 0 ? 3 : 1.5f, colour);
            }
    }

    private void DrawSelection()
    {
        if (_world.MainCamera is not { } camera || Session.Selected is not { } id || Session.Editor.Level.Find(id) is not { } piece) return;
        if (Session.RailOf(id) is { } rail)
        {
            // The rail the piece slides along in the level's own view, its ends handles that set its margin.
            int hh = _world.Screen.Height;
            var lo = camera.WorldToScreenPoint(rail.Low);
            var hi = camera.WorldToScreenPoint(rail.High);
            Raylib.DrawLineEx(new Vector2(lo.X, hh - lo.Y), new Vector2(hi.X, hh - hi.Y), 3, new Color(242, 140, 40, 160));
            foreach (var end in new[] { lo, hi })
                Raylib.DrawRectangleRounded(new Rectangle(end.X - 7, hh - end.Y - 7, 14, 14), 0.3f, 4, Chosen);
        }
        // During a drag of this piece the mark follows the drag's target instead of the position
        // stored in the level.
        var at = Session.Drag is { } d && d.Piece == id ? d.To : Foot(piece);
        var s = camera.WorldToScreenPoint(at);
        int h = _world.Screen.Height;
        Raylib.DrawCircleLines((int)s.X, h - (int)s.Y, 10, Chosen);
        Raylib.DrawCircle((int)s.X, h - (int)s.Y, 4, Chosen);
        string turn = Session.Editor.Palette.KindOf(piece) is { Turns.Count: > 0 } k ? ", " + k.Turns[Edits.Orientation(piece, k)].Label : "";
        string along = Session.Editor.Palette.KindOf(piece) is { HasRail: true } ? $", rail along {Edits.RailAxis(piece, Session.Editor.Palette)} (A)" : "";
        Text(piece.Name + turn + along, s.X + 14, h - s.Y - 10, 17, Ink);
    }

    private void DrawProblems()
    {
        if (_world.MainCamera is not { } camera) return;
        int h = _world.Screen.Height;
        // Problems come before warnings, and this order decides which colour the ring at a piece
        // with both takes.
        var marks = Session.Editor.Problems.Select(p => (p.Problem.Message, p.Piece, Trouble))
            .Concat(Session.Warnings.Select(w => (w.Message, (int?)w.Piece, Warning)));
        // Two marks at one piece stand one above the other.
        var seen = new Dictionary<int, int>();
        foreach (var (message, pieceId, colour) in marks)
        {
            // A mark with no piece, or whose piece is not in the level, has no place to stand and
            // is passed over; a problem still colours the status line.
            if (pieceId is not { } id || Session.Editor.Level.Find(id) is not { } piece) continue;
            // Counts the marks already placed at this piece: the first draws the ring, and each
            // later one stands 20 pixels higher, the third thus 40 above the first.
            int n = seen.GetValueOrDefault(id);
            seen[id] = n + 1;
            var s = camera.WorldToScreenPoint(Foot(piece) + new Vec3(0, 1, 0));
            if (n == 0) Raylib.DrawCircleLines((int)s.X, h - (int)s.Y, 16, colour);
            // On a dark backing: the words stand over the level's own colours (an orange wall under an amber warning).
            float y = h - s.Y - 8 - n * 20;
            Raylib.DrawRectangleRounded(new Rectangle(s.X + 14, y - 1, _metrics.Measure(message, 16).Width + 8, 19), 0.3f, 4, Panel);
            Text(message, s.X + 18, y, 16, colour);
        }
    }

    /// <summary>
    /// The point on the level's plane (z 0) where the piece stands: its position lowered by its
    /// footing, so y 3 with a footing of 1 gives 2. A piece without a position counts as at the
    /// origin, one of unknown kind as having no footing.
    /// </summary>
    private Vec3 Foot(Piece p)
    {
        var at = p.Position ?? Vec3.Zero;
        return new Vec3(at.X, at.Y - (Session.Editor.Palette.KindOf(p)?.FootingOf(p) ?? 0), 0);
    }

    private void Text(string text, float x, float y, float size, Color colour) =>
        Raylib.DrawTextEx(_font, text, new Vector2(x, y), size, Rendering.FontMetrics.Spacing(size), colour);

    private static Rectangle Box(PanelBox b) => new(b.X, b.Y, b.Width, b.Height);
}
