using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Input;

/// <summary>
/// What a pointer source reports for one frame: held now, went down and went up since the last reading, where.
/// Pressed and Released together with Held false is a whole tap that fell between two frames.
/// </summary>
public readonly record struct PointerReading(bool Held, bool Pressed, bool Released, Vec2 Position);

/// <summary>Where the pointer comes from: the desktop mouse, or a script.</summary>
public interface IPointerSource
{
    /// <summary>The pointer's state for the given frame (frames count from 1).</summary>
    PointerReading Read(long frame);
}

/// <summary>The single pointer the game reads: pressed this frame, held, released this frame, screen position.</summary>
public sealed class Pointer
{
    /// <summary>The source read at the start of each frame; none means no input.</summary>
    public IPointerSource? Source { get; set; }

    /// <summary>Went down this frame.</summary>
    public bool Pressed { get; private set; }

    /// <summary>Is down.</summary>
    public bool Held { get; private set; }

    /// <summary>Went up this frame.</summary>
    public bool Released { get; private set; }

    /// <summary>Screen position in pixels, origin at the lower-left corner, y up.</summary>
    public Vec2 Position { get; private set; }

    // A tap that went down and up between two frames is still a press: it is held for the frame that reads
    // it, and released in the next, so whatever waits for a press (or casts a press ray) sees it.
    private bool _releaseNext;

    internal void Read(long frame)
    {
        bool releaseNow = _releaseNext;
        _releaseNext = false;
        if (Source is null)
        {
            Pressed = false;
            Released = releaseNow;
            if (releaseNow) Held = false;
            return;
        }
        var r = Source.Read(frame);
        Position = r.Position;
        if (r.Pressed && r.Released && !r.Held)
        {
            Pressed = Held = true;
            Released = releaseNow;
            _releaseNext = true;
            return;
        }
        Pressed = r.Pressed;
        Held = r.Held;
        Released = r.Released || releaseNow;
    }
}
