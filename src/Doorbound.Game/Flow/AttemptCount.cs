using Doorbound.Engine.Objects;

namespace Doorbound.Game.Flow;

/// <summary>
/// Counts the attempts, on the loader's object beside LevelManager: every start of the loader that goes on to a
/// level is one. Keeps the whole game's count and the tries at the level the counter now stands at, which the
/// ending and the result card show.
/// </summary>
public sealed class AttemptCount : Component
{
    protected override void OnStart()
    {
        var prefs = World.Prefs;
        int counter = Math.Max(1, prefs.GetInt(LevelManager.LevelKey));
        prefs.SetInt(SavedValues.AttemptsKey, Saturating(prefs.GetInt(SavedValues.AttemptsKey)));
        bool sameLevel = prefs.GetInt(SavedValues.TriesAtKey) == counter;
        prefs.SetInt(SavedValues.TriesKey, sameLevel ? Saturating(prefs.GetInt(SavedValues.TriesKey)) : 1);
        if (!sameLevel) prefs.SetInt(SavedValues.TriesAtKey, counter);
    }

    // A count that reached the largest whole number stays there rather than wrapping to a value the file refuses.
    private static int Saturating(int n) => n == int.MaxValue ? n : Math.Max(0, n) + 1;
}
