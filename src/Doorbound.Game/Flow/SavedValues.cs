using Doorbound.Engine.Storage;

namespace Doorbound.Game.Flow;

/// <summary>What the game saves in its preferences, so that a file holding anything else is known as damaged.</summary>
public static class SavedValues
{
    /// <summary>The camera close-up flag: 0 plays the close-up at the next level start, 1 does not.</summary>
    public const string ZoomKey = "Zoom";

    /// <summary>The sound's loudness in percent, 0 to 100, as the pause menu sets it.</summary>
    public const string VolumeKey = "SoundVolume";

    /// <summary>1 while the sound is muted (M), 0 otherwise.</summary>
    public const string MutedKey = "SoundMuted";

    /// <summary>The highest level counter seen when a level was chosen from the level select, so replaying an early
    /// level keeps the later ones open.</summary>
    public const string ReachedKey = "Reached";

    /// <summary>
    /// "Level" counts from 1 (the first start saves 1, each win adds one) and "Zoom" is only ever 0 or 1. A counter of
    /// 0 or less would make the loader load itself or nothing, which no player could get out of.
    /// </summary>
    public static PreferenceRules Rules() => new PreferenceRules()
        .Int(LevelManager.LevelKey, 1, int.MaxValue)
        .Float(ZoomKey, 0f, 1f)
        .Int(VolumeKey, 0, 100)
        .Int(MutedKey, 0, 1)
        .Int(ReachedKey, 1, int.MaxValue);
}
