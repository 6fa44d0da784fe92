namespace Doorbound.Audio;

/// <summary>
/// Makes every sound effect from oscillators, noise and envelopes, the same samples on every run: nothing is
/// recorded or read from a file. Mono, SampleRate samples a second, each -1 to 1.
/// </summary>
public static class Synth
{
    /// <summary>Samples per second of every effect and of the music.</summary>
    public const int SampleRate = 22050;

    /// <summary>The samples of one effect.</summary>
    public static float[] Make(SoundCue cue) => cue switch
    {
        SoundCue.DragStart => Blip(0.08f, 520, 800, 0.45f),
        SoundCue.DragRelease => Blip(0.09f, 760, 430, 0.4f),
        SoundCue.PieceStop => Mix(Tone(0.14f, 130, 90, Wave.Sine, 0.7f, 0.004f), Noise(0.03f, 0.25f, 7)),
        SoundCue.DoorOpen => Mix(Creak(0.5f), Delay(Chime(0.6f, 880), 0.35f)),
        SoundCue.Step => Noise(0.045f, 0.22f, 11, smooth: 0.75f),
        SoundCue.LaserZap => Mix(Tone(0.38f, 1500, 180, Wave.Square, 0.28f, 0.002f), Tone(0.38f, 60, 60, Wave.Saw, 0.12f, 0.002f)),
        SoundCue.Trap => Mix(Noise(0.06f, 0.6f, 13), Tone(0.3f, 940, 900, Wave.Triangle, 0.4f, 0.001f)),
        SoundCue.Shot => Mix(Noise(0.09f, 0.55f, 17, smooth: 0.3f), Tone(0.12f, 220, 70, Wave.Sine, 0.6f, 0.001f)),
        SoundCue.Hit => Mix(Tone(0.2f, 95, 55, Wave.Sine, 0.8f, 0.002f), Noise(0.08f, 0.3f, 19, smooth: 0.85f)),
        SoundCue.PortalPass => Mix(Tone(0.42f, 260, 980, Wave.Sine, 0.35f, 0.12f), Noise(0.42f, 0.18f, 23, smooth: 0.9f)),
        SoundCue.PairOff => Notes(0.11f, 0.35f, 660, 440),
        SoundCue.PairOn => Notes(0.11f, 0.35f, 440, 660),
        SoundCue.Win => Notes(0.16f, 0.4f, 523.25f, 659.25f, 783.99f, 1046.5f),
        SoundCue.Loss => Notes(0.26f, 0.38f, 440f, 369.99f, 311.13f),
        _ => Array.Empty<float>(),
    };

    /// <summary>The shapes an oscillator can have.</summary>
    public enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>One oscillator sliding from one pitch to another, with a short attack and an even decay.</summary>
    public static float[] Tone(float seconds, float fromHz, float toHz, Wave wave, float gain, float attack)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double hz = fromHz * Math.Pow(toHz / fromHz, t);
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(p * MathF.Tau),
                Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Wave.Square => p < 0.5f ? 1f : -1f,
                _ => 2f * p - 1f,
            };
            s[i] = v * gain * Envelope(i / (float)SampleRate, seconds, attack);
        }
        return s;
    }

    /// <summary>Noise from a fixed seed, smoothed (0: raw, toward 1: duller), decaying over its length.</summary>
    public static float[] Noise(float seconds, float gain, uint seed, float smooth = 0f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        uint x = seed * 2654435761u + 1;
        float last = 0;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x & 0xFFFF) / 32767.5f - 1f;
            last = last * smooth + white * (1f - smooth);
            s[i] = last * gain * Envelope(i / (float)SampleRate, seconds, 0.001f);
        }
        return s;
    }

    /// <summary>A short pitch slide, for the drag's pick-up and put-down.</summary>
    private static float[] Blip(float seconds, float fromHz, float toHz, float gain) =>
        Mix(Tone(seconds, fromHz, toHz, Wave.Sine, gain, 0.003f), Tone(seconds, fromHz * 2, toHz * 2, Wave.Triangle, gain * 0.2f, 0.003f));

    /// <summary>Notes one after another, each ringing a little into the next.</summary>
    public static float[] Notes(float each, float gain, params float[] hz)
    {
        var parts = new List<float[]>();
        for (int i = 0; i < hz.Length; i++)
        {
            float length = i == hz.Length - 1 ? each * 3f : each * 1.6f;
            parts.Add(Delay(Mix(Tone(length, hz[i], hz[i], Wave.Triangle, gain, 0.005f),
                Tone(length, hz[i] * 2, hz[i] * 2, Wave.Sine, gain * 0.25f, 0.005f)), each * i));
        }
        return Mix(parts.ToArray());
    }

    private static float[] Creak(float seconds)
    {
        var s = Tone(seconds, 170, 260, Wave.Saw, 0.18f, 0.03f);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.6f + 0.4f * MathF.Sin(i / (float)SampleRate * MathF.Tau * 23f);
        return s;
    }

    private static float[] Chime(float seconds, float hz) =>
        Mix(Tone(seconds, hz, hz, Wave.Sine, 0.25f, 0.002f), Tone(seconds, hz * 1.5f, hz * 1.5f, Wave.Sine, 0.12f, 0.002f));

    /// <summary>The samples shifted later by seconds of silence.</summary>
    public static float[] Delay(float[] s, float seconds)
    {
        int d = (int)(seconds * SampleRate);
        var r = new float[s.Length + d];
        Array.Copy(s, 0, r, d, s.Length);
        return r;
    }

    /// <summary>The sum of several sounds, as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var r = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) r[i] += p[i];
        return r;
    }

    // A quick rise over attack seconds, then a fall to silence at the end.
    private static float Envelope(float t, float length, float attack)
    {
        float up = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float down = 1f - t / length;
        return up * down * down;
    }
}
