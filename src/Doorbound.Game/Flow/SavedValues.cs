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

    /// <summary>Every attempt of the game so far: each start of a level, counted by the loader.</summary>
    public const string AttemptsKey = "Attempts";

    /// <summary>The attempts at the level the counter stands at (TriesAt); 1 on its first.</summary>
    public const string TriesKey = "Tries";

    /// <summary>The counter the tries are counted for: a win moves the counter, and the tries start again.</summary>
    public const string TriesAtKey = "TriesAt";

    /// <summary>1 once the ending has been shown, so it shows only the first time the counter passes the last level.</summary>
    public const string FinishedKey = "Finished";

    /// <summary>1 when the game starts in full screen (F11 and the settings screen set it).</summary>
    public const string FullScreenKey = "FullScreen";

    /// <summary>The multisampling the window asks for at its next start: 0 auto, 1 on, 2 off.</summary>
    public const string MultisamplingKey = "Multisampling";

    /// <summary>1 when the player turned shadows off: what the settings screen saved before it had quality steps, still
    /// read where no ShadowQuality is saved and kept agreeing with it.</summary>
    public const string ShadowsOffKey = "ShadowsOff";

    /// <summary>The shadow quality the player chose: 0 auto, 1 off, 2 contact, 3 the sun's low depth map, 4 its high one.</summary>
    public const string ShadowQualityKey = "ShadowQuality";

    /// <summary>1 when the player asked for reduced motion: levels open without the camera's close-up.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>1 when the player turned off the camera's shake on a death (reduced motion turns it off as well).</summary>
    public const string CameraShakeOffKey = "CameraShakeOff";

    /// <summary>
    /// "Level" counts from 1 (the first start saves 1, each win adds one) and "Zoom" is only ever 0 or 1. A counter of
    /// 0 or less would make the loader load itself or nothing, which no player could get out of.
    /// </summary>
    public static PreferenceRules Rules() => new PreferenceRules()
        .Int(LevelManager.LevelKey, 1, int.MaxValue)
        .Float(ZoomKey, 0f, 1f)
        .Int(VolumeKey, 0, 100)
        .Int(MutedKey, 0, 1)
        .Int(ReachedKey, 1, int.MaxValue)
        .Int(AttemptsKey, 1, int.MaxValue)
        .Int(TriesKey, 1, int.MaxValue)
        .Int(TriesAtKey, 1, int.MaxValue)
        .Int(FinishedKey, 0, 1)
        .Int(FullScreenKey, 0, 1)
        .Int(MultisamplingKey, 0, 2)
        .Int(ShadowsOffKey, 0, 1)
        .Int(ShadowQualityKey, 0, 4)
        .Int(ReducedMotionKey, 0, 1)
        .Int(CameraShakeOffKey, 0, 1);
}
