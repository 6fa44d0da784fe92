namespace Doorbound.Audio;

/// <summary>Where sound cues go: the audio device, nowhere, or a test's record.</summary>
public interface ISoundOutput
{
    /// <summary>Plays one effect; pitch 1 is as made, volume 1 full.</summary>
    void Play(SoundCue cue, float pitch = 1f, float volume = 1f);

    /// <summary>Sets the loudness of everything, 0 (silent) to 1.</summary>
    void SetVolume(float volume);

    /// <summary>Keeps the music going; called once a frame.</summary>
    void Update();
}
