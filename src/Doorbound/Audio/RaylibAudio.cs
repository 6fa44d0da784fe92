using Doorbound.Engine.Logging;
using Raylib_cs;

namespace Doorbound.Audio;

/// <summary>
/// The effects and the music through raylib's audio device. With no device it says so in one log line and
/// stays silent; nothing else changes. Opened only by the windowed game, never headless.
/// </summary>
public sealed class RaylibAudio : ISoundOutput, IDisposable
{
    private const float MusicLevel = 0.45f;
    private readonly Dictionary<SoundCue, Sound> _sounds = new();
    private readonly bool _ready;
    private Sound _music;
    private bool _disposed;

    /// <summary>
    /// Opens the audio device and makes every sound; logs one line and stays silent without a device. raylib's
    /// own log is quiet while the device is looked for, and goes back to logLevel after.
    /// </summary>
    public RaylibAudio(Log log, TraceLogLevel logLevel)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (QuietStderr.Begin()) Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(logLevel);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            log.Warning("No audio device could be opened; the game plays without sound");
            return;
        }
        foreach (var cue in Enum.GetValues<SoundCue>()) _sounds[cue] = Load(Synth.Make(cue));
        _music = Load(MusicLoop.Make());
        Raylib.SetSoundVolume(_music, MusicLevel);
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool Ready => _ready;

    private static Sound Load(float[] samples)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(samples, Synth.SampleRate));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    /// <summary>Plays an effect (a sound already playing starts over).</summary>
    public void Play(SoundCue cue, float pitch = 1f, float volume = 1f)
    {
        if (!_ready || !_sounds.TryGetValue(cue, out var s)) return;
        Raylib.SetSoundPitch(s, pitch);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    /// <summary>Sets the device's master volume.</summary>
    public void SetVolume(float volume)
    {
        if (_ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Starts the music again when it has played through.</summary>
    public void Update()
    {
        if (_ready && !Raylib.IsSoundPlaying(_music)) Raylib.PlaySound(_music);
    }

    /// <summary>Frees the sounds and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready) { Raylib.CloseAudioDevice(); return; }
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        Raylib.UnloadSound(_music);
        Raylib.CloseAudioDevice();
    }
}
