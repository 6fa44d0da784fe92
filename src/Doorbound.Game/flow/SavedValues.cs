using Doorbound.Engine.Storage;

namespace Doorbound.Game.Flow;

/// <summary>What the game saves in its preferences, so that a file holding anything else is known as damaged.</summary>
public static class SavedValues
{
    /// <summary>The camera close-up flag: 0 plays the close-up at the next level start, 1 does not.</summary>
    public const string ZoomKey = "Zoom";

    /// <summary>
    /// "Level" counts from 1 (the first start saves 1, each win adds one) and "Zoom" is only ever 0 or 1. A counter of
    /// 0 or less would make the loader load itself or nothing, which no player could get out of.
    /// </summary>
    public static PreferenceRules Rules() => new PreferenceRules()
        .Int(LevelManager.LevelKey, 1, int.MaxValue)
        .Float(ZoomKey, 0f, 1f);
}
