using Doorbound.Engine.Maths;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The mouse's left button, or the first touch when there is one, as timed samples for the game's pointer. Window
/// coordinates (top left, y down) become screen pixels from the lower left here, and only here. The desktop loop
/// samples it after every input poll; the button's edges come from the window system's events as they happen
/// (ButtonEvents), so a click that goes down and up inside one poll still counts.
/// </summary>
public sealed class RaylibPointer : IDisposable
{
    private readonly Func<double> _now;
    private readonly bool _listening;

    /// <summary>
    /// A pointer whose samples are stamped with the given clock (seconds), taking the button's edges from the window
    /// system's events where it can; problem says why it cannot (null when it can).
    /// </summary>
    public RaylibPointer(Func<double> now, out string? problem)
    {
        _now = now;
        problem = ButtonEvents.Listen(OnEdge);
        _listening = problem is null;
    }

    // Inside raylib's poll: the position raylib holds is where the pointer was when the button moved.
    private void OnEdge(bool down)
    {
        var p = Raylib.GetMousePosition();
        var at = ToScreen(p.X, p.Y, Raylib.GetRenderHeight());
        if (down) Sampler.Press(_now(), at);
        else Sampler.Release(_now(), at);
    }

    /// <summary>The samples, read by the world tick by tick.</summary>
    public PointerSampler Sampler { get; } = new();

    /// <summary>Reads raylib's state after an input poll, stamped with the given time.</summary>
    public void Sample(double time)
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
        Sampler.Sample(time, down, ToScreen(p.X, p.Y, Raylib.GetRenderHeight()));
    }

    /// <summary>Stops listening to the window's button events.</summary>
    public void Dispose()
    {
        if (_listening) ButtonEvents.Stop();
    }

    /// <summary>Window pixel (top left, y down) to screen pixel (lower left, y up).</summary>
    public static Vec2 ToScreen(float windowX, float windowY, int height) => new(windowX, height - windowY);
}
