using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;

namespace Doorbound.Desktop;

/// <summary>
/// Gathers what the mouse did between two frames from several input polls: a press and a release that both
/// fall between two frames (a quick click) come out together, so the engine's pointer can still count it.
/// </summary>
public sealed class PointerSampler
{
    private bool _down;
    private bool _pressed;
    private bool _released;
    private bool _sampled;
    private Vec2 _position;

    /// <summary>Whether any poll has been sampled since the last reading.</summary>
    public bool HasSamples => _sampled;

    /// <summary>Records one poll: whether the button is down and where the pointer is (screen pixels).</summary>
    public void Sample(bool down, Vec2 position)
    {
        _sampled = true;
        if (down && !_down) _pressed = true;
        if (!down && _down) _released = true;
        // A released touch reports no position any more: keep the last one seen while down.
        if (down || !_down) _position = position;
        _down = down;
    }

    /// <summary>The reading for the frame: held now, pressed and released since the last reading; then starts afresh.</summary>
    public PointerReading Take()
    {
        var reading = new PointerReading(_down, _pressed, _released, _position);
        _pressed = _released = _sampled = false;
        return reading;
    }

    /// <summary>Forgets the clicks gathered so far (after a pause, so a click on the menu does not reach the game).</summary>
    public void Discard()
    {
        _pressed = _released = false;
    }
}
