/*
 * Checks the generated effects, the music loop and the WAV encoder on plain sample arrays. Each
 * SoundCue value is run through Synth.Make, once for the shape of its samples and once through
 * WavFile.Encode and raylib's decoder. The music and the WAV byte layout have tests of their own.
 */
using Doorbound.Audio;

namespace Doorbound.Tests.Audio;

/// <summary>The sounds made in code: each one audible, within range, short, and the same on every run.</summary>
public sealed class SynthTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added cue is tested without a change here.
    /// </summary>
    public static TheoryData<SoundCue> Cues() => new(Enum.GetValues<SoundCue>());

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_effect_is_audible_in_range_short_and_repeatable(SoundCue cue)
    {
        var s = Synth.Make(cue);
        // SampleRate / 50 samples last 20 ms, and SampleRate * 2 last two seconds.
        Assert.InRange(s.Length, Synth.SampleRate / 50, Synth.SampleRate * 2);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.1f, 1f);
        Assert.True(MathF.Abs(s[^1]) < 0.02f, $"{cue} ends with a click ({s[^1]})");
        Assert.Equal(s, Synth.Make(cue));
    }

    [Fact]
    public void The_music_is_quiet_and_joins_end_to_start()
    {
        var m = MusicLoop.Make();
        Assert.Equal((int)(MusicLoop.Seconds * Synth.SampleRate), m.Length);
        Assert.InRange(m.Max(MathF.Abs), 0.05f, 0.5f);
        // On repeat the last sample is followed by the first, so a large step between them would
        // be heard as a click.
        Assert.True(MathF.Abs(m[^1] - m[0]) < 0.01f, $"the loop jumps from {m[^1]} to {m[0]}");
    }

    // raylib's own decoder reads what we make (no audio device is needed to decode).
    [Theory]
    [MemberData(nameof(Cues))]
    public void Raylib_reads_each_effect_back_at_its_length_and_rate(SoundCue cue)
    {
        var samples = Synth.Make(cue);
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(samples, Synth.SampleRate));
        try
        {
            Assert.Equal(((uint)samples.Length, (uint)Synth.SampleRate, 16u, 1u), (wave.SampleCount, wave.SampleRate, wave.SampleSize, wave.Channels));
        }
        finally
        {
            // The decoded wave lives in native memory, which the garbage collector does not free,
            // so it is released even when the assertion fails.
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void A_wav_file_holds_the_samples_as_16_bit_mono()
    {
        var bytes = WavFile.Encode(new[] { 0f, 0.5f, -1f, 2f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The header takes 44 bytes and the four samples two bytes each.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // Samples scale by 32767: 0.5 gives 16383.5 and is stored as 16384, -1 gives -32767, and
        // 2, beyond the range, is held at 32767 instead of wrapping round.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 },
            Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)).ToArray());
    }
}
