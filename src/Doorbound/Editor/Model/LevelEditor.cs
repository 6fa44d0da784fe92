using System.Text;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Storage;

namespace Doorbound.Editor.Model;

/// <summary>
/// One editing session, without a window: the level being edited with every state of the session for undo and redo,
/// the edits, and saving and opening the player's level files. Each edit either changes the level (one step of the
/// history) or is refused and says why in Status. A save is checked before anything is written; a refused save keeps
/// the file as it was and lists its problems, each at the piece it is about.
/// </summary>
public sealed class LevelEditor
{
    private readonly ContentLibrary _content;
    private EditHistory _history;
    // The level as last saved or opened; null for a copy of one of the game's levels, which is in no file of the player's yet.
    private Level? _saved;

    /// <summary>A session on a new level; levels are saved in folder.</summary>
    public LevelEditor(ContentLibrary content, string folder)
    {
        _content = content;
        Palette = new Palette(content);
        Folder = folder;
        _history = new EditHistory(Edits.NewLevel());
        _saved = _history.Current;
    }

    /// <summary>The kinds of piece the session knows.</summary>
    public Palette Palette { get; }

    /// <summary>Where levels are saved.</summary>
    public string Folder { get; }

    /// <summary>The level as it stands.</summary>
    public Level Level => _history.Current;

    /// <summary>The edits of the session, for undo and redo.</summary>
    public EditHistory History => _history;

    /// <summary>The level's name, the name of its file; empty until it is saved or opened.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Whether the level has changed since it was last saved or opened.</summary>
    public bool Unsaved => !ReferenceEquals(Level, _saved);

    /// <summary>What the last edit, save or open did, or why it was refused.</summary>
    public string Status
    {
        get => _status;
        private set
        {
            _status = value;
            Said?.Invoke(value);
        }
    }

    private string _status = "A new level";

    /// <summary>Says something on the status line that no edit did (a question the editor asks before it drops edits).</summary>
    public void Tell(string status) => Status = status;

    /// <summary>Told each status as it is set (a refusal said twice is told twice), for the log.</summary>
    public event Action<string>? Said;

    /// <summary>The problems the last refused save found (each at its piece, where it is about one); empty otherwise.</summary>
    public IReadOnlyList<(LevelProblem Problem, int? Piece)> Problems { get; private set; } = Array.Empty<(LevelProblem, int?)>();

    /// <summary>The file the level is saved in.</summary>
    public string PathFor(string name) => Path.Combine(Folder, name + ".json");

    /// <summary>The text the level is saved as under its name.</summary>
    public string Text => LevelWriter.Write(Level, Header(Name));

    // ---- edits ----

    /// <summary>Places a new piece of a kind with its footing on the point; returns the new piece's id, or null when refused.</summary>
    public int? Place(string kind, Vec3 at) => Record(Edits.Place(Level, Palette, kind, at), $"place a {Palette[kind].Label.ToLowerInvariant()}");

    /// <summary>Moves a piece's footing to the point.</summary>
    public bool Move(int id, Vec3 at) => Record(Edits.Move(Level, Palette, id, at), "move " + NameOf(id)) is not null;

    /// <summary>Turns a piece to its next orientation.</summary>
    public bool Turn(int id) => Record(Edits.Turn(Level, Palette, id), "turn " + NameOf(id)) is not null;

    /// <summary>Deletes a piece.</summary>
    public bool Delete(int id) => Record(Edits.Delete(Level, Palette, id), "delete " + NameOf(id)) is not null;

    /// <summary>Sets a panel setting from typed text (refused, with the reason, when the text breaks the setting's bounds).</summary>
    public bool Set(int id, DesignerSetting setting, string text) =>
        Record(Edits.Set(Level, Palette, id, setting, text), $"set {NameOf(id)}'s {setting.Label.ToLowerInvariant()}") is not null;

    /// <summary>Sets the axis of a piece's rail.</summary>
    public bool SetRailAxis(int id, char axis) => Record(Edits.SetRailAxis(Level, Palette, id, axis), $"run {NameOf(id)}'s rail along {axis}") is not null;

    /// <summary>Gives a portal pair its colour.</summary>
    public bool SetColour(int id, string colour) => Record(Edits.SetColour(Level, Palette, id, colour), $"make {NameOf(id)}'s pair {colour}") is not null;

    /// <summary>Sets the level's close-up to a camera pose.</summary>
    public bool SetCloseUp(Vec3 position, Vec3 rotation, float size) => Record(Edits.SetCloseUp(Level, position, rotation, size), "set the close-up") is not null;

    /// <summary>Undoes the last edit; false when there is none.</summary>
    public bool Undo()
    {
        var what = _history.Undo();
        Status = what is null ? "Nothing to undo" : "Undone: " + what;
        return what is not null;
    }

    /// <summary>Redoes the last undone edit; false when there is none.</summary>
    public bool Redo()
    {
        var what = _history.Redo();
        Status = what is null ? "Nothing to redo" : "Redone: " + what;
        return what is not null;
    }

    private int? Record(EditResult result, string what)
    {
        if (!result.Done)
        {
            Status = result.Problem!;
            return null;
        }
        _history.Add(result.Level, what);
        Status = char.ToUpperInvariant(what[0]) + what[1..];
        return result.Piece;
    }

    private string NameOf(int id) => Level.Find(id)?.Name ?? "a piece";

    // ---- files ----

    /// <summary>Starts a new level, with a history of its own.</summary>
    public void New()
    {
        _history = new EditHistory(Edits.NewLevel());
        _saved = _history.Current;
        Name = "";
        Problems = Array.Empty<(LevelProblem, int?)>();
        Status = "A new level";
    }

    /// <summary>
    /// Saves the level under a name in the levels folder, after the checks a shared level must pass. A refused save
    /// writes nothing; its problems are in Problems. A solution kept beside an older save is removed: it proved a level
    /// that is no longer the one in the file.
    /// </summary>
    public bool Save(string name) => Write(name, solution: null);

    /// <summary>Saves the level as proven: the level, then the solution that wins it beside it (replayable with --input).</summary>
    public bool SaveProven(string name, string solution) => Write(name, solution);

    /// <summary>
    /// Whether the level would be saved under the name: the checks a save makes, with nothing written. A refusal is in
    /// Status and Problems, as a refused save's is.
    /// </summary>
    public bool CheckForSave(string name)
    {
        if (Refused(name) is { } why)
        {
            Status = why;
            return false;
        }
        Problems = Array.Empty<(LevelProblem, int?)>();
        return true;
    }

    // Why a save under the name is refused (its problems put in Problems), or null.
    private string? Refused(string name)
    {
        if (LevelFiles.NameProblem(name) is { } bad) return bad;
        var bytes = Encoding.UTF8.GetBytes(LevelWriter.Write(Level, Header(name)));
        // A portal end still waiting for its other end is said in the editor's own words, at the end: the content
        // check would name the prefab that leaves the link to the level.
        var waiting = Level.Pieces.Where(p => Palette.KindOf(p)?.Role == PieceRole.PortalEnd && Edits.Partner(Level, p) is null)
            .Select(p => (new LevelProblem($"{p.Name} waits for its other end: place another portal end to make the pair", Level.Pieces.IndexOf(p)), (int?)p.Id))
            .ToList();
        var problems = waiting.Count > 0 ? waiting
            : Check(name + ".json", bytes).Select(p => (p, p.Object is int i && i < Level.Pieces.Count ? Level.Pieces[i].Id : (int?)null)).ToList();
        if (problems.Count == 0) return null;
        Problems = problems;
        return $"Not saved: {problems[0].Item1.Message}" + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "");
    }

    private bool Write(string name, string? solution)
    {
        if (Refused(name) is { } why)
        {
            Status = why;
            return false;
        }
        var text = LevelWriter.Write(Level, Header(name));
        var path = PathFor(name);
        var proof = LevelFiles.SolutionOf(path);
        try
        {
            AtomicFile.Write(path, text);
            if (solution is not null) AtomicFile.Write(proof, solution);
            else if (File.Exists(proof)) File.Delete(proof);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"Not saved: {path} cannot be written: {e.Message}";
            return false;
        }
        Name = name;
        _saved = Level;
        Problems = Array.Empty<(LevelProblem, int?)>();
        Status = solution is null ? $"Saved {name}" : $"Saved {name}, proven";
        return true;
    }

    /// <summary>The problems of the level's text under a file name, as a save would find them.</summary>
    public IReadOnlyList<LevelProblem> Check(string label, byte[] text) => LevelCheck.Check(_content, label, text);

    /// <summary>Opens a level file (from the levels folder or from anywhere); a file that fails the checks is refused with one line in Status.</summary>
    public bool Open(string path)
    {
        var file = LevelFiles.Read(path, _content);
        if (!file.Sound)
        {
            Status = "Not opened: " + file.Refusal;
            return false;
        }
        var level = LevelReader.Read(file.Text, Palette.RootName, out var problem);
        if (level is null)
        {
            Status = $"Not opened: {file.Label}: {problem}";
            return false;
        }
        _history = new EditHistory(level);
        _saved = level;
        Name = LevelFiles.NameProblem(file.Name) is null ? file.Name : "";
        Problems = Array.Empty<(LevelProblem, int?)>();
        Status = $"Opened {file.Label}";
        return true;
    }

    /// <summary>
    /// Opens a copy of a level file (one of the game's own) to start from: checked as any file is, it has no name and
    /// is not saved until it is saved under a name of the player's, in the levels folder.
    /// </summary>
    public bool OpenCopy(string path)
    {
        if (!Open(path)) return false;
        Name = "";
        _saved = null;
        Status = $"A copy of {System.IO.Path.GetFileName(path)}: Ctrl+S saves it in your levels";
        return true;
    }

    /// <summary>The comment on top of a saved level.</summary>
    public static string Header(string name) =>
        $"{(name.Length > 0 ? name : "A level")}: a level made in Doorbound's level editor.\nPlay it with: doorbound play {(name.Length > 0 ? name : "FILE")}.json";
}
