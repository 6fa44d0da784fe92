using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The mouse's left button, or the first touch when there is one, as the engine's pointer. Window
/// coordinates (top left, y down) become screen pixels from the lower left here, and only here.
/// </summary>
public sealed class RaylibPointer : IPointerSource
{
    private bool _wasDown;
    private Vec2 _last;

    /// <summary>Polls raylib's input state for the frame.</summary>
    public PointerReading Read(long frame)
    {
        bool down;
        System.Numerics.Vector2 p;
        if (Raylib.GetTouchPointCount() > 0)
        {
            down = true;
            p = Raylib.GetTouchPosition(0);
        }
        else
        {
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            p = Raylib.GetMousePosition();
        }
        var pos = ToScreen(p.X, p.Y, Raylib.GetScreenHeight());
        // A released touch reports no position any more: keep the last one.
        if (!down && !_wasDown) _last = pos;
        else if (down) _last = pos;
        var reading = new PointerReading(down, down && !_wasDown, !down && _wasDown, _last);
        _wasDown = down;
        return reading;
    }

    /// <summary>Window pixel (top left, y down) to screen pixel (lower left, y up).</summary>
    public static Vec2 ToScreen(float windowX, float windowY, int height) => new(windowX, height - windowY);
}
