namespace Kinetta;

/// <summary>The built-in easing curves, in single precision, and the table that numbers them.</summary>
public static class Function
{
    // The power curves' exponent. Declared before the table so it is set when the table is built.
    private static readonly int _smoothness = 2;

    /// <summary>One shared callback per curve, indexed by <see cref="FunctionName"/>.</summary>
    public static readonly FunctionHandler[] Functions =
    {
        Linear,
        EaseIn,
        Flip,
        EaseOut,
        EaseInOut,
        Spike,
        SpikeEaseInOut,
    };

    /// <summary>Returns the progress unchanged.</summary>
    public static float Linear(float val) => val;

    /// <summary>The progress squared: a slow start.</summary>
    public static float EaseIn(float val) => MathF.Pow(val, _smoothness);

    /// <summary>One minus the progress: the animation played backwards.</summary>
    public static float Flip(float val) => 1f - val;

    /// <summary>One minus the squared remainder: a slow end.</summary>
    public static float EaseOut(float val) => 1f - MathF.Pow(1f - val, _smoothness);

    /// <summary>Blends the ease-in curve into the ease-out curve, weighted by the clamped progress.</summary>
    public static float EaseInOut(float val)
    {
        float a = EaseIn(val);
        float b = EaseOut(val);
        return a + (b - a) * Clamp01(val);
    }

    /// <summary>A tent: up to 1 at half the progress and back to 0 at the end.</summary>
    public static float Spike(float val)
    {
        if (val <= 0.5f) return 2f * val;
        return 2f * (1f - val);
    }

    /// <summary>The tent with eased ends.</summary>
    public static float SpikeEaseInOut(float val) => EaseInOut(Spike(val));

    // NaN is neither below 0 nor above 1, so it passes through.
    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
