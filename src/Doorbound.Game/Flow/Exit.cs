using System.Collections;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound.Game.Flow;

/// <summary>
/// The exit door of a level: the character wins here or loses the level; either way the loader scene
/// is loaded again after a delay. Also sets the frame-rate target of the level.
/// </summary>
public sealed class Exit : Component
{
    /// <summary>A parameterless callback of the Exit's events.</summary>
    public delegate void EventHandler();

    /// <summary>Seconds between a win and the reload of the loader scene.</summary>
    public const float WAITTIME = 5.0f;

    /// <summary>Seconds between a loss and the reload of the loader scene.</summary>
    public const float LOSEWAITTIME = 2.5f;

    /// <summary>The frame rate every level asks for.</summary>
    public const int FRAMERATE = 60;

    /// <summary>Raised once when the level is won, after the raised counter is on disk.</summary>
    public event EventHandler? OnWin;

    /// <summary>Raised once when the level is lost.</summary>
    public event EventHandler? OnLose;

    /// <summary>True once the level has been won in this attempt.</summary>
    public bool HasWon { get; private set; }

    /// <summary>True once the level has been lost in this attempt.</summary>
    public bool HasLost { get; private set; }

    /// <summary>True once the attempt has an outcome; later calls of NextLevel or Restart change nothing.</summary>
    public bool IsOver => HasWon || HasLost;

    protected override void OnStart() => World.Clock.TargetFrameRate = FRAMERATE;

    /// <summary>
    /// The level is won: raise the counter and wait until it is saved, raise OnWin, reload the loader after WAITTIME
    /// seconds. A player's own level leaves the counter alone and is played again instead.
    /// </summary>
    public void NextLevel()
    {
        // A character that already died (or already won) cannot win this attempt again.
        if (IsOver) return;
        HasWon = true;
        if (OwnLevels.Playing(World) is null) RaiseCounter();
        OnWin?.Invoke();
        StartRoutine(WaitAndLoad(OwnLevels.AttemptGoesTo(World), WAITTIME));
    }

    private void RaiseCounter()
    {
        var prefs = World.Prefs;
        // The counter stops at the largest level there can be: one more would wrap to a negative level that
        // loads nothing, and the file would be set aside at the next start.
        int reached = prefs.GetInt(LevelManager.LevelKey);
        prefs.SetInt(LevelManager.LevelKey, reached == int.MaxValue ? reached : reached + 1);
        // The win is on disk before anything shows or reports it: a kill or a power cut right after the
        // "completed" text can no longer take back a level the player saw won. A win is rare; one wait for
        // the disk here costs a frame at most.
        prefs.Flush();
    }

    /// <summary>The level is lost: stop the door, raise OnLose, reload the loader (or a player's own level) after 2.5 seconds.</summary>
    public void Restart()
    {
        // Contacts keep coming while a dead character lies on a killer; one loss is reported once.
        if (IsOver) return;
        HasLost = true;
        var door = Owner.Get<Animator>();
        if (door is not null) door.ComponentEnabled = false;
        OnLose?.Invoke();
        StartRoutine(WaitAndLoad(OwnLevels.AttemptGoesTo(World), LOSEWAITTIME));
    }

    /// <summary>Waits time seconds of game time, then loads the scene with build index level.</summary>
    public IEnumerator WaitAndLoad(int level, float time)
    {
        // What comes next is built on a worker thread while the result shows (the loader, and the level it will
        // start), so that the frames that load them only put finished objects into the world.
        World.Scenes.Prebuild(level);
        if (level == 0 && LevelManager.NextFromLoader(World) is int next) World.Scenes.Prebuild(next);
        yield return new WaitSeconds(time);
        World.Scenes.Load(level);
    }
}
