namespace Doorbound.Desktop.Screens;

/// <summary>
/// Tells the player moving the mouse on a screen from the window learning where a resting mouse is. A window learns
/// the cursor's place only when the cursor enters it (which a window opened under a still mouse hears a few frames
/// after it shows), and that jump is no move: taken as one, it gave the keys' choice to whatever button lay under
/// the resting mouse, so Enter on the title screen chose Levels instead of Continue.
/// </summary>
public sealed class MenuMouseMoves
{
    private float _x, _y;
    private bool _known;

    /// <summary>A screen opened: the position the next frame reports is where the mouse is, not a move.</summary>
    public void Restart() => _known = false;

    /// <summary>
    /// The mouse's position this frame and whether the cursor is over the window; true when the mouse moved since a
    /// frame that already knew where it was.
    /// </summary>
    public bool Moved(float x, float y, bool overWindow)
    {
        bool moved = _known && overWindow && (x != _x || y != _y);
        _known = overWindow;
        (_x, _y) = (x, y);
        return moved;
    }
}
