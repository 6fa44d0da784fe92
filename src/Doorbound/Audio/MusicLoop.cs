namespace Doorbound.Audio;

/// <summary>
/// The quiet music under the game, made here: four bars of soft chords (C, A minor, F, G) with a slow picked
/// line over them, 16 seconds that join end to start without a seam.
/// </summary>
public static class MusicLoop
{
    private static readonly float[][] Chords =
    {
        new[] { 261.63f, 329.63f, 392.00f }, new[] { 220.00f, 261.63f, 329.63f },
        new[] { 174.61f, 220.00f, 261.63f }, new[] { 196.00f, 246.94f, 293.66f },
    };

    /// <summary>Seconds the loop lasts.</summary>
    public const float Seconds = 16f;

    /// <summary>The loop's samples at Synth.SampleRate, quiet (peaks about 0.3).</summary>
    public static float[] Make()
    {
        int rate = Synth.SampleRate, n = (int)(Seconds * rate), bar = n / Chords.Length;
        var s = new float[n];
        for (int c = 0; c < Chords.Length; c++)
        {
            for (int i = 0; i < bar; i++)
            {
                float t = i / (float)rate, barT = i / (float)bar;
                // The pad swells in and out within its bar, so bars (and the loop's end and start) meet at silence.
                float pad = MathF.Sin(MathF.PI * barT) * 0.05f;
                float v = 0;
                foreach (float hz in Chords[c]) v += MathF.Sin(t * hz * MathF.Tau) + 0.3f * MathF.Sin(t * hz * 2f * MathF.Tau);
                // Picked notes: the chord's tones in turn, eight to a bar.
                int step = (int)(barT * 8f);
                float local = barT * 8f - step;
                float hzPick = Chords[c][step % 3] * (step >= 4 ? 2f : 1f);
                float pick = MathF.Sin(t * hzPick * MathF.Tau) * MathF.Exp(-local * 5f) * 0.07f * MathF.Min(1f, local * 60f);
                s[c * bar + i] = v * pad + pick;
            }
        }
        return s;
    }
}
