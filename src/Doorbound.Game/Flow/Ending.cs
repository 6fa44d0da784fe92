using System.Collections;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;
using Doorbound.Engine.UI;

namespace Doorbound.Game.Flow;

/// <summary>
/// The end of the game, in the loader: the first time the counter stands past the last level, the loader holds
/// its choice of level (the object carrying LevelManager waits inactive) and shows that the game is complete, with
/// the number of attempts it took. A press after a moment lets the loader go on, to the levels drawn at random.
/// </summary>
public sealed class Ending : Component
{
    /// <summary>The loader's object whose components choose and load the level; held back while the ending shows.</summary>
    [Setting, Required] private SceneObject? _levels;

    /// <summary>What the ending shows: inactive in the scene, shown only on the one start that ends the game.</summary>
    [Setting, Required] private SceneObject? _panel;

    /// <summary>The line that says how many levels and attempts it took.</summary>
    [Setting, Required] private UIText? _summary;

    /// <summary>Seconds the ending shows before a press moves on, so a click meant for the last result does not skip it.</summary>
    [Setting, Range(0, 60)] private float _minimumShow = 1.5f;

    /// <summary>True while the ending is shown and the loader waits.</summary>
    public bool Showing { get; private set; }

    // At creation, before any component of the scene has started: LevelManager chooses and loads in its start, so
    // holding its object back here works wherever the ending stands in the loader.
    protected override void OnCreate()
    {
        var prefs = World.Prefs;
        int levels = LevelControls.LevelCount(World);
        if (levels < 1 || prefs.GetInt(LevelManager.LevelKey) <= levels || prefs.GetInt(SavedValues.FinishedKey) == 1) return;
        // Not yet marked as seen: the window opens its title screen over the loader, so an ending built at a start
        // may be covered, and a level chosen from there leaves it unseen. It counts as seen once the player goes on.
        _levels!.SetActive(false);
        int attempts = prefs.GetInt(SavedValues.AttemptsKey);
        _summary!.text = attempts > 0
            ? $"All {levels} levels, in {attempts} attempt{(attempts == 1 ? "" : "s")}"
            : $"All {levels} levels";
        _panel!.SetActive(true);
        Showing = true;
        StartRoutine(WaitToGoOn());
    }

    /// <summary>After the moment's wait, waits for a press, then marks the ending as seen and lets the loader choose the level.</summary>
    public IEnumerator WaitToGoOn()
    {
        yield return new WaitSeconds(_minimumShow);
        while (!World.Pointer.Pressed) yield return null;
        World.Prefs.SetInt(SavedValues.FinishedKey, 1);
        _panel!.SetActive(false);
        Showing = false;
        _levels!.SetActive(true);
    }
}
