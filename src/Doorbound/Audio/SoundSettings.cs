using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;

namespace Doorbound.Audio;

/// <summary>The volume and the mute, kept with the preferences, and the loudness they give the output.</summary>
public sealed class SoundSettings
{
    /// <summary>The volume a first start plays at, in percent.</summary>
    public const int DefaultVolume = 80;

    /// <summary>The steps the menu's sound line goes through, in percent.</summary>
    public static readonly int[] Steps = { 100, 80, 60, 40, 20, 0 };

    private readonly Preferences _prefs;

    /// <summary>Settings kept in these preferences.</summary>
    public SoundSettings(Preferences prefs) => _prefs = prefs;

    /// <summary>The volume in percent, 0 to 100.</summary>
    public int Volume => _prefs.HasKey(SavedValues.VolumeKey) ? Math.Clamp(_prefs.GetInt(SavedValues.VolumeKey), 0, 100) : DefaultVolume;

    /// <summary>Whether the sound is muted.</summary>
    public bool Muted => _prefs.GetInt(SavedValues.MutedKey) == 1;

    /// <summary>The loudness for the output: 0 when muted, else the volume as a fraction.</summary>
    public float Loudness => Muted ? 0f : Volume / 100f;

    /// <summary>The menu's words for the sound line.</summary>
    public string Label => Muted ? "Sound: muted (M)" : $"Sound: {Volume}%";

    /// <summary>Mutes or unmutes (M), and saves it.</summary>
    public void ToggleMute() => _prefs.SetInt(SavedValues.MutedKey, Muted ? 0 : 1);

    /// <summary>Goes to the next quieter step (from silence back to full), unmutes, saves both.</summary>
    public void NextVolume()
    {
        int i = Array.IndexOf(Steps, Volume);
        int next = i < 0 ? DefaultVolume : Steps[(i + 1) % Steps.Length];
        _prefs.SetInt(SavedValues.VolumeKey, next);
        if (Muted) _prefs.SetInt(SavedValues.MutedKey, 0);
    }
}
