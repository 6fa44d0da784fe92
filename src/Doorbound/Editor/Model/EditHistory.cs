namespace Doorbound.Editor.Model;

/// <summary>
/// Every state of the level in an editing session, for undo and redo: an edit drops the states undone before it and
/// adds its own. Levels are immutable and share what did not change, so the whole session is kept.
/// </summary>
public sealed class EditHistory
{
    private readonly List<(Level Level, string What)> _states = new();
    private int _at;

    /// <summary>A history that starts at the given level.</summary>
    public EditHistory(Level start) => _states.Add((start, "open"));

    /// <summary>The level as it stands.</summary>
    public Level Current => _states[_at].Level;

    /// <summary>Whether there is an edit to undo.</summary>
    public bool CanUndo => _at > 0;

    /// <summary>Whether there is an undone edit to redo.</summary>
    public bool CanRedo => _at < _states.Count - 1;

    /// <summary>How many edits the history holds (undone ones included).</summary>
    public int Edits => _states.Count - 1;

    /// <summary>Records an edit's result (what names it, for the undo line); the edits undone before it are gone.</summary>
    public void Add(Level level, string what)
    {
        if (ReferenceEquals(level, Current)) return;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add((level, what));
        _at++;
    }

    /// <summary>Goes back one edit; returns what it undid, or null when there is none.</summary>
    public string? Undo()
    {
        if (!CanUndo) return null;
        return _states[_at--].What;
    }

    /// <summary>Goes forward one undone edit; returns what it redid, or null when there is none.</summary>
    public string? Redo()
    {
        if (!CanRedo) return null;
        return _states[++_at].What;
    }
}
