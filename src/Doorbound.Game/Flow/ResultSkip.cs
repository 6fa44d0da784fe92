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
    private ResultCard? _card;

    protected override void OnStart()
    {
        _exit = World.FindFirst<Exit>();
        _card = World.FindFirst<ResultCard>();
        if (_exit is null) return;
        _exit.OnWin += Ended;
        _exit.OnLose += Ended;
    }

    private void Ended() => StartRoutine(WaitForSkip());

    /// <summary>After the delay, waits for a press and goes on as the attempt's end would (the loader, or the own level again).</summary>
    public IEnumerator WaitForSkip()
    {
        yield return new WaitSeconds(_delay);
        // A press on one of the result card's buttons is the button's, not a skip.
        while (!World.Pointer.Pressed || (_card is not null && _card.Covers(World.Pointer.Position))) yield return null;
        World.Scenes.Load(OwnLevels.AttemptGoesTo(World));
    }
}
