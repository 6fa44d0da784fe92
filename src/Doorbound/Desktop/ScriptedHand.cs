using Doorbound.Engine.Input;

namespace Doorbound.Desktop;

/// <summary>
/// A by-frame script played in the window as a hand would play it: the pointer, the keys, typed text and pictures.
/// Its frames count the game's ticks while the game runs and the window's drawn frames while the game is paused (a
/// screen or the editor shows), so a script can drive the editor, play-test and come back, the same at any draw rate.
/// A key or a picture at frame N comes before tick N: the loop runs no tick past a window event still to come, and a
/// picture at frame N shows the game as tick N - 1 left it.
/// </summary>
public sealed class ScriptedHand
{
    private readonly ScriptedPointer _script;
    private int _nextEvent;

    /// <summary>A hand playing the script; the world reads its pointer through <see cref="WorldPointer"/>.</summary>
    public ScriptedHand(ScriptedPointer script)
    {
        _script = script;
        WorldPointer = new TickSource(this);
    }

    /// <summary>The script's frames so far: ticks run and paused frames drawn.</summary>
    public long Frame { get; private set; }

    /// <summary>The pointer the world reads at each tick: each reading is the next frame of the script.</summary>
    public IPointerSource WorldPointer { get; }

    /// <summary>
    /// Starts a drawn frame: paused, it is the script's next frame (unless the window holds the script, as while the
    /// lab proves a level: a person would wait for its answer). Returns the window events due now, in the script's
    /// order: those of this frame while paused, else those of the next tick, which then comes after them.
    /// </summary>
    public IReadOnlyList<WindowEvent> BeginFrame(bool paused, bool holding = false)
    {
        if (paused && !holding) Frame++;
        return Due(paused ? Frame : Frame + 1);
    }

    /// <summary>The pointer at the script's current frame, for the window's own screens and the editor while the game is paused.</summary>
    public PointerReading ReadPointer() => Remember(_script.Read(Frame));

    /// <summary>Where the script's pointer is now (screen pixels from the lower left), for what the window lights under it.</summary>
    public Engine.Maths.Vec2 Position { get; private set; }

    private PointerReading Remember(PointerReading r)
    {
        Position = r.Position;
        return r;
    }

    // The window events due by the frame, each handed out once.
    private List<WindowEvent> Due(long frame)
    {
        var due = new List<WindowEvent>();
        var events = _script.WindowEvents;
        while (_nextEvent < events.Count && events[_nextEvent].Frame <= frame) due.Add(events[_nextEvent++]);
        _picture = due.Any(e => e is ShotEvent);
        return due;
    }

    // A frame that takes a picture runs no ticks, so the picture shows the frame the script names.
    private bool _picture;

    /// <summary>Whether the next tick may run: no window event is due at or before it, and no picture is taken this frame.</summary>
    public bool MayTick => !_picture && (_nextEvent >= _script.WindowEvents.Count || _script.WindowEvents[_nextEvent].Frame > Frame + 1);

    private sealed class TickSource(ScriptedHand hand) : IPointerSource
    {
        public PointerReading Read(long frame)
        {
            hand.Frame++;
            return hand.Remember(hand._script.Read(hand.Frame));
        }
    }
}
