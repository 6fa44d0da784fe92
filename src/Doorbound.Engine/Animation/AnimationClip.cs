namespace Doorbound.Engine.Animation;

/// <summary>The curves a state plays, its length in seconds and whether it starts over at the end.</summary>
public sealed class AnimationClip
{
    /// <summary>A clip of these curves; a length of 0 or less means the time of the last key.</summary>
    public AnimationClip(IReadOnlyList<AnimationCurve> curves, bool loop, float length = 0f)
    {
        Curves = curves;
        Loop = loop;
        float end = 0f;
        foreach (var c in curves) end = MathF.Max(end, c.EndTime);
        Length = length > 0f ? length : end;
    }

    /// <summary>The curves, each writing one property of one target.</summary>
    public IReadOnlyList<AnimationCurve> Curves { get; }

    /// <summary>Whether the clip starts over when it reaches its end; otherwise it holds the last pose.</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds (0 for a pose without motion).</summary>
    public float Length { get; }

    /// <summary>The time inside the clip after playing for the given seconds.</summary>
    public float LocalTime(float playedSeconds)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return MathF.Min(playedSeconds, Length);
        float t = playedSeconds % Length;
        return t < 0f ? t + Length : t;
    }
}
