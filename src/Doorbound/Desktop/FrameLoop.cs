using Doorbound.Engine;

namespace Doorbound.Desktop;

/// <summary>
/// The window's loop, one drawn frame at a time: the window's keys, then every tick of the world that real time
/// calls for (each reading the pointer as it stood at that tick's moment), then one drawing of the newest state,
/// then the wait for the next frame. How often the window draws changes only how many ticks run between two
/// drawings, never what they do, so the same hand plays the same game at 10 frames a second and at 144.
/// </summary>
public sealed class FrameLoop
{
    private readonly World _world;
    private readonly IFrameHost _host;
    private readonly PointerSampler? _mouse;
    private readonly TickSchedule _ticks;
    private readonly long? _tickLimit;
    private readonly int? _maxFps;
    private readonly ScriptedHand? _hand;
    private bool _started;

    /// <summary>
    /// A loop over a world whose ticks last world.FrameTime. mouse, when given, is the world's pointer source and
    /// is told each tick's moment; the loop ends after tickLimit ticks when one is given; maxFps sets the most frames
    /// drawn a second in place of the game's target. With a scripted hand the limit counts the script's frames (ticks and
    /// paused frames), and no tick runs past a key or picture the script has still to give.
    /// </summary>
    public FrameLoop(World world, IFrameHost host, PointerSampler? mouse, long? tickLimit = null, int? maxFps = null,
                     double stallBound = TickSchedule.DefaultStallBound, ScriptedHand? hand = null)
    {
        _hand = hand;
        _world = world;
        _host = host;
        _mouse = mouse;
        _tickLimit = tickLimit;
        _maxFps = maxFps;
        _ticks = new TickSchedule(world.FrameTime, stallBound);
    }

    /// <summary>Ticks run so far.</summary>
    public long Ticks { get; private set; }

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// The frames a second the loop draws at most: the command line's cap when one is given, else the game's target;
    /// never more than 60 while paused (the menu does not need more).
    /// </summary>
    public int DrawRate
    {
        get
        {
            int rate = _maxFps ?? _world.Clock.TargetFrameRate;
            return _host.Paused && (rate <= 0 || rate > 60) ? 60 : rate;
        }
    }

    /// <summary>One drawn frame with the ticks it is owed; false when the run is over (quit, or the tick limit reached).</summary>
    public bool Frame()
    {
        if (_tickLimit is { } limit && (_hand?.Frame ?? Ticks) >= limit) return false;
        double start = _host.Now;
        if (!_started)
        {
            _started = true;
            _ticks.Restart(start);
        }
        if (!_host.BeginFrame()) return false;
        bool quit = false, done = false;
        if (_host.Paused)
        {
            // Paused time is not owed: the game goes on from where it stood. A run limited to N ticks that stays
            // paused (a screen opened for a screenshot) ends after N drawn frames instead of never.
            _ticks.Restart(start);
            done = _tickLimit is { } n && (_hand?.Frame ?? Frames + 1) >= n;
        }
        else
        {
            int due = _ticks.Due(start, out double dropped);
            if (dropped > 0)
                _world.Log.Info($"The window stalled: {dropped + _ticks.StallBound:0.00} s without a frame; the game catches up {_ticks.StallBound:0.00} s of it and drops the rest");
            for (int i = 0; i < due && !quit && !done && _hand?.MayTick != false; i++)
            {
                _mouse?.ReadAt(_ticks.Next);
                _world.Step();
                _ticks.Ran();
                Ticks++;
                quit = !_host.AfterTick();
                done = _tickLimit is { } n && (_hand?.Frame ?? Ticks) >= n;
            }
        }
        _host.Draw(last: done);
        Frames++;
        if (quit || done) return false;
        int rate = DrawRate;
        if (rate > 0) _host.WaitUntil(start + 1.0 / rate);
        return true;
    }
}
