using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;

namespace Doorbound.Desktop;

/// <summary>
/// The mouse as timed samples, handed to the game tick by tick. The window reports where the pointer is at every
/// input poll and each button edge the window system told of; each tick then reads the pointer as it stood at the
/// tick's own real time, so the same hand gives the same readings whether the window draws at 10 or 144 frames a
/// second. A tick takes at most one button edge: a click shorter than a tick is a press on one tick and a release
/// on the next. Between two samples the position runs straight from one to the other, so the ticks that fall in a
/// slow frame's drawing (when nothing is polled) still follow a drag.
/// </summary>
public sealed class PointerSampler : IPointerSource
{
    private readonly record struct Edge(double Time, bool Down, Vec2 Position);

    private readonly record struct Spot(double Time, Vec2 Position);

    private readonly Queue<Edge> _edges = new();
    // The positions seen, oldest first; only the last one before the latest reading is kept once it is read.
    private readonly List<Spot> _spots = new();
    private bool _windowDown;
    private bool _down;
    private Vec2 _position;
    private double _readTime = double.PositiveInfinity;

    /// <summary>The real time the next reading stands for; until it is set, a reading takes everything seen so far.</summary>
    public void ReadAt(double time) => _readTime = time;

    /// <summary>
    /// One input poll at a real time: whether the button is down and where the pointer is (screen pixels). A state
    /// that no reported edge explains is an edge of its own, at this poll, so the pointer works without edge reports.
    /// </summary>
    public void Sample(double time, bool down, Vec2 position)
    {
        // A released touch reports no position any more: keep the last one seen while down.
        if (down || !_windowDown) AddSpot(time, position);
        if (down != _windowDown) AddEdge(time, down, position);
    }

    /// <summary>A button edge the window system reported, with where the pointer was when it happened.</summary>
    public void Press(double time, Vec2 position) => AddEdge(time, true, position);

    /// <summary>A button release the window system reported.</summary>
    public void Release(double time, Vec2 position) => AddEdge(time, false, position);

    private void AddEdge(double time, bool down, Vec2 position)
    {
        if (down == _windowDown) return;
        _windowDown = down;
        _edges.Enqueue(new Edge(time, down, position));
        AddSpot(time, position);
    }

    private void AddSpot(double time, Vec2 position)
    {
        // Polls and edges come in time order; a late report never moves the path back in time.
        if (_spots.Count > 0 && time < _spots[^1].Time) time = _spots[^1].Time;
        _spots.Add(new Spot(time, position));
    }

    /// <summary>The pointer for the tick whose time was set with ReadAt: its one edge if one is due, and its position then.</summary>
    public PointerReading Read(long frame)
    {
        double t = _readTime;
        _readTime = double.PositiveInfinity;
        bool pressed = false, released = false;
        if (_edges.TryPeek(out var edge) && edge.Time <= t)
        {
            _edges.Dequeue();
            _down = edge.Down;
            pressed = edge.Down;
            released = !edge.Down;
            _position = edge.Position;
            Forget(edge.Time);
        }
        else
        {
            _position = PositionAt(t);
            Forget(t);
        }
        return new PointerReading(_down, pressed, released, _position);
    }

    /// <summary>Drops the edges not yet read (after a pause, so a click on the menu does not reach the game).</summary>
    public void Discard()
    {
        _edges.Clear();
        _down = _windowDown;
    }

    private Vec2 PositionAt(double t)
    {
        if (_spots.Count == 0) return _position;
        int after = 0;
        while (after < _spots.Count && _spots[after].Time <= t) after++;
        if (after == 0) return _spots[0].Position;
        var a = _spots[after - 1];
        if (after == _spots.Count) return a.Position;
        var b = _spots[after];
        double span = b.Time - a.Time;
        if (span <= 0) return a.Position;
        return Vec2.Lerp(a.Position, b.Position, (float)((t - a.Time) / span));
    }

    // Keeps the last spot at or before t (the start of the path the next tick runs along) and everything after it.
    private void Forget(double t)
    {
        int keepFrom = 0;
        while (keepFrom + 1 < _spots.Count && _spots[keepFrom + 1].Time <= t) keepFrom++;
        if (keepFrom > 0) _spots.RemoveRange(0, keepFrom);
    }
}
