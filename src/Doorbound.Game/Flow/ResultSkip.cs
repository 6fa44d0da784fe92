using System.Collections;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound.Game.Flow;

/// <summary>
/// Lets the player cut short the wait after a win or a loss: a press, a moment after the result, loads the
/// loader at once. The counter and the events have all happened by then, so nothing but the wait changes.
/// </summary>
public sealed class ResultSkip : Component
{
    /// <summary>Seconds after the result before a press skips, so the press that ended the level does not.</summary>
    [Setting] private float _delay = 0.6f;

    private Exit? _exit;

    protected override void OnStart()
    {
        _exit = World.FindFirst<Exit>();
        if (_exit is null) return;
        _exit.OnWin += Ended;
        _exit.OnLose += Ended;
    }

    private void Ended() => StartRoutine(WaitForSkip());

    /// <summary>After the delay, waits for a press and goes on as the attempt's end would (the loader, or the own level again).</summary>
    public IEnumerator WaitForSkip()
    {
        yield return new WaitSeconds(_delay);
        while (!World.Pointer.Pressed) yield return null;
        World.Scenes.Load(OwnLevels.AttemptGoesTo(World));
    }
}
