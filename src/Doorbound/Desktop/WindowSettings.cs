using Doorbound.Audio;
using Doorbound.Desktop.Screens;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;

namespace Doorbound.Desktop;

/// <summary>
/// The window's settings the player changes on the settings screen, kept with the preferences: full screen,
/// multisampling (taken at the next start, since the window asks for it when it is made), shadows, reduced
/// motion and the camera's shake on a death; the sound's volume and mute are SoundSettings'.
/// </summary>
public sealed class WindowSettings
{
    private readonly Preferences _prefs;

    /// <summary>Settings kept in these preferences.</summary>
    public WindowSettings(Preferences prefs) => _prefs = prefs;

    /// <summary>Whether the game starts in full screen (F11 and the settings screen change it).</summary>
    public bool FullScreen
    {
        get => _prefs.GetInt(SavedValues.FullScreenKey) == 1;
        set => _prefs.SetInt(SavedValues.FullScreenKey, value ? 1 : 0);
    }

    /// <summary>The multisampling the next start asks for.</summary>
    public MsaaMode Multisampling
    {
        get => _prefs.GetInt(SavedValues.MultisamplingKey) switch { 1 => MsaaMode.On, 2 => MsaaMode.Off, _ => MsaaMode.Auto };
        set => _prefs.SetInt(SavedValues.MultisamplingKey, value switch { MsaaMode.On => 1, MsaaMode.Off => 2, _ => 0 });
    }

    /// <summary>Whether shadows are drawn (on unless turned off).</summary>
    public bool Shadows
    {
        get => _prefs.GetInt(SavedValues.ShadowsOffKey) == 0;
        set => _prefs.SetInt(SavedValues.ShadowsOffKey, value ? 0 : 1);
    }

    /// <summary>Whether the camera's opening close-up is left out and the level opens in its whole view.</summary>
    public bool ReducedMotion
    {
        get => _prefs.GetInt(SavedValues.ReducedMotionKey) == 1;
        set => _prefs.SetInt(SavedValues.ReducedMotionKey, value ? 1 : 0);
    }

    /// <summary>Whether a death shakes the view: on unless turned off, and never with reduced motion.</summary>
    public bool CameraShake
    {
        get => _prefs.GetInt(SavedValues.CameraShakeOffKey) == 0 && !ReducedMotion;
        set => _prefs.SetInt(SavedValues.CameraShakeOffKey, value ? 0 : 1);
    }

    /// <summary>The next multisampling choice: auto, on, off, auto.</summary>
    public void NextMultisampling() => Multisampling = Multisampling switch { MsaaMode.Auto => MsaaMode.On, MsaaMode.On => MsaaMode.Off, _ => MsaaMode.Auto };

    /// <summary>The settings screen's lines, the sound's first, each with the choice that changes it.</summary>
    public IReadOnlyList<(string Label, MenuChoice Choice)> Lines(SoundSettings? sound, bool msaaNow)
    {
        string msaa = Multisampling switch { MsaaMode.On => "on", MsaaMode.Off => "off", _ => "auto" };
        // Multisampling is asked for when the window is made: a change shows at the next start.
        bool later = (Multisampling switch { MsaaMode.On => true, MsaaMode.Off => false, _ => msaaNow }) != msaaNow;
        return [
            (sound is null ? "Volume: no sound device" : $"Volume: {sound.Volume}%", MenuChoice.Volume),
            (sound is { Muted: true } ? "Sound: muted" : "Sound: on", MenuChoice.Mute),
            ("Full screen: " + (FullScreen ? "on" : "off"), MenuChoice.FullScreen),
            ($"Multisampling: {msaa}" + (later ? " (next start)" : ""), MenuChoice.Multisampling),
            ("Shadows: " + (Shadows ? "on" : "off"), MenuChoice.Shadows),
            ("Reduced motion: " + (ReducedMotion ? "on" : "off"), MenuChoice.ReducedMotion),
        ];
    }
}
