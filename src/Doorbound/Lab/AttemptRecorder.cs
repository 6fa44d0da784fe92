using Doorbound.Engine;
using Doorbound.Engine.Input;
using Doorbound.Game.Cameras;

namespace Doorbound.Lab;

/// <summary>
/// Sits between the world and its pointer and keeps what the player does in the current level, tick by tick, so a
/// hint can play the attempt again headless. A new attempt (any load of a level) starts a new history.
/// </summary>
public sealed class AttemptRecorder : IPointerSource
{
    private readonly World _world;
    private readonly IPointerSource _inner;
    private readonly List<HistoryFrame> _frames = new();
    private int _level;
    private bool _closeUp;
    private long _firstFrame;

    /// <summary>Records what inner gives the world; install it as the world's pointer source.</summary>
    public AttemptRecorder(World world, IPointerSource inner)
    {
        _world = world;
        _inner = inner;
        world.Scenes.Loaded += OnLoaded;
    }

    /// <summary>The level being played (its build index), or 0 outside a level.</summary>
    public int Level => _level;

    /// <summary>Counts the attempts: a hint found for an older one is not shown.</summary>
    public int Attempt { get; private set; }

    public PointerReading Read(long frame)
    {
        var r = _inner.Read(frame);
        if (_level > 0 && frame >= _firstFrame) _frames.Add(new HistoryFrame(r, _world.Screen.Width, _world.Screen.Height));
        return r;
    }

    /// <summary>The attempt so far, or null outside a level.</summary>
    public PlayHistory? History() => _level > 0 ? new PlayHistory(_level, _closeUp, _firstFrame, _frames.ToArray()) : null;

    private void OnLoaded(int index)
    {
        _frames.Clear();
        Attempt++;
        // A player's own level, after the campaign's in the build order, is not one the lab's hints can open.
        _level = index >= 1 && index <= Game.Flow.LevelControls.LevelCount(_world) ? index : 0;
        // The scene is built at the end of a frame; its first frame is the next one. The close-up is chosen from
        // the saved flag when the level starts, as DistanceCamera does.
        _firstFrame = _world.Clock.Frame + 1;
        _closeUp = _world.Prefs.GetFloat(DistanceCamera.ZoomKey) == 0f;
    }
}
