using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The mouse's left button, or the first touch when there is one, as the engine's pointer. Window
/// coordinates (top left, y down) become screen pixels from the lower left here, and only here. The
/// desktop loop samples it after every input poll, so a click shorter than a frame is not lost.
/// </summary>
public sealed class RaylibPointer : IPointerSource
{
    private readonly PointerSampler _sampler = new();

    /// <summary>Reads raylib's state after an input poll.</summary>
    public void Sample()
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
        _sampler.Sample(down, ToScreen(p.X, p.Y, Raylib.GetRenderHeight()));
    }

    /// <summary>Forgets clicks gathered while the game did not read them (a pause).</summary>
    public void Discard() => _sampler.Discard();

    /// <summary>What the mouse did since the last frame.</summary>
    public PointerReading Read(long frame)
    {
        if (!_sampler.HasSamples) Sample();
        return _sampler.Take();
    }

    /// <summary>Window pixel (top left, y down) to screen pixel (lower left, y up).</summary>
    public static Vec2 ToScreen(float windowX, float windowY, int height) => new(windowX, height - windowY);
}
