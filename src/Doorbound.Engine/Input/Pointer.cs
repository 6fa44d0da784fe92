using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Input;

/// <summary>What a pointer source reports for one frame.</summary>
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

    internal void Read(long frame)
    {
        if (Source is null) { Pressed = Released = false; return; }
        var r = Source.Read(frame);
        Pressed = r.Pressed;
        Held = r.Held;
        Released = r.Released;
        Position = r.Position;
    }
}
