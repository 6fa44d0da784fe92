using Doorbound.Audio;
using Doorbound.Desktop.Screens;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;
using Doorbound.Rendering;

namespace Doorbound.Desktop;

/// <summary>
/// The window's settings the player changes on the settings screen, kept with the preferences: full screen,
/// multisampling (taken at the next start, since the window asks for it when it is made), shadow quality, reduced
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

    /// <summary>
    /// The shadow quality the player chose: auto unless set. A file saved when the setting was on or off alone reads as
    /// off or auto; a change keeps that on/off value agreeing, so an older build reads the player's choice as well.
    /// </summary>
    public ShadowMode Shadows
    {
        get => _prefs.HasKey(SavedValues.ShadowQualityKey)
            ? ShadowChoice.Steps[Math.Clamp(_prefs.GetInt(SavedValues.ShadowQualityKey), 0, ShadowChoice.Steps.Length - 1)]
            : _prefs.GetInt(SavedValues.ShadowsOffKey) == 1 ? ShadowMode.Off : ShadowMode.Auto;
        set
        {
            _prefs.SetInt(SavedValues.ShadowQualityKey, Array.IndexOf(ShadowChoice.Steps, value));
            _prefs.SetInt(SavedValues.ShadowsOffKey, value == ShadowMode.Off ? 1 : 0);
        }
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

    /// <summary>Turns the camera's shake on or off as the player asks; reduced motion keeps the view still either way.</summary>
    public void ToggleCameraShake() =>
        _prefs.SetInt(SavedValues.CameraShakeOffKey, _prefs.GetInt(SavedValues.CameraShakeOffKey) == 1 ? 0 : 1);

    /// <summary>
    /// The settings screen's buttons, the sound's first, each named by the choice that changes it. The camera's shake
    /// is greyed out while reduced motion holds it off, so a click on it never seems to do nothing.
    /// </summary>
    /// <param name="shadows">The shadow step this run draws with (the command line's, until the player picks one); null: the saved one.</param>
    /// <param name="autoMeans">What auto settled on in this window, shown beside it.</param>
    public IReadOnlyList<MenuButton> Lines(SoundSettings? sound, bool msaaNow, ShadowMode? shadows = null, ShadowMode autoMeans = ShadowMode.Auto)
    {
        var shadow = shadows ?? Shadows;
        string shadowLabel = ShadowChoice.Label(shadow) + (shadow == ShadowMode.Auto && autoMeans != ShadowMode.Auto ? $" ({ShadowChoice.Label(autoMeans)})" : "");
        string msaa = Multisampling switch { MsaaMode.On => "on", MsaaMode.Off => "off", _ => "auto" };
        // Multisampling is asked for when the window is made: a change shows at the next start.
        bool later = (Multisampling switch { MsaaMode.On => true, MsaaMode.Off => false, _ => msaaNow }) != msaaNow;
        static MenuButton Line(string label, MenuChoice choice, bool enabled = true) => new(label, choice.ToString(), enabled);
        return [
            Line(sound is null ? "Volume: no sound device" : $"Volume: {sound.Volume}%", MenuChoice.Volume),
            Line(sound is { Muted: true } ? "Sound: muted" : "Sound: on", MenuChoice.Mute),
            Line("Full screen: " + (FullScreen ? "on" : "off"), MenuChoice.FullScreen),
            Line($"Multisampling: {msaa}" + (later ? " (next start)" : ""), MenuChoice.Multisampling),
            Line("Shadows: " + shadowLabel, MenuChoice.Shadows),
            Line("Reduced motion: " + (ReducedMotion ? "on" : "off"), MenuChoice.ReducedMotion),
            Line("Camera shake: " + (CameraShake ? "on" : ReducedMotion ? "off (reduced motion)" : "off"), MenuChoice.CameraShake, !ReducedMotion),
        ];
    }
}
