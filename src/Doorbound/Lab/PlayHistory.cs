using Doorbound.Engine;
using Doorbound.Engine.Input;

namespace Doorbound.Lab;

/// <summary>One tick of a player's attempt: what the pointer read and the size of the surface it was read on.</summary>
public readonly record struct HistoryFrame(PointerReading Reading, int Width, int Height);

/// <summary>
/// What a player has done so far in one attempt at a level, tick by tick from the level's first frame, and where
/// that frame fell in the world's run (FirstFrame), so that a headless world plays it again to the same state: the
/// same clock, the same physics steps, the same readings.
/// </summary>
public sealed record PlayHistory(int Level, bool CloseUp, long FirstFrame, IReadOnlyList<HistoryFrame> Frames)
{
    /// <summary>Whether the pointer is down at the end of the history (a hint waits for the hand to lift).</summary>
    public bool Held => Frames.Count > 0 && Frames[^1].Reading.Held;
}

/// <summary>
/// The pointer of a replayed attempt: the recorded readings first, each on the surface size it was read on, then the
/// lab's steps. The steps' pointer is read from the last recorded frame on, so that its waits count from there.
/// </summary>
public sealed class HistoryPointer(World world, PlayHistory history, IPointerSource then) : IPointerSource
{
    public PointerReading Read(long frame)
    {
        long i = frame - history.FirstFrame;
        if (i < 0 || i >= history.Frames.Count) return then.Read(frame);
        var f = history.Frames[(int)i];
        world.Screen.Width = f.Width;
        world.Screen.Height = f.Height;
        if (i == history.Frames.Count - 1) then.Read(frame);
        return f.Reading;
    }
}
