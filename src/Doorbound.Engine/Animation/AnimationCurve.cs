using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Animation;

/// <summary>
/// Keyframes of one property of one target, sampled with linear interpolation (rotations with
/// spherical interpolation) and held at the first and last key outside their range.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] _times;
    private readonly Vec3[] _vectors;
    private readonly Quat[] _rotations;
    private readonly Rgba[] _colors;

    /// <summary>A curve from key times (ascending) and values (3 numbers each; 4 for colours).</summary>
    public AnimationCurve(string target, AnimatedProperty property, float[] times, float[][] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a curve needs one value per key time, and at least one key");
        Target = target;
        Property = property;
        _times = times;
        _vectors = new Vec3[times.Length];
        _rotations = new Quat[times.Length];
        _colors = new Rgba[times.Length];
        for (int i = 0; i < times.Length; i++)
        {
            var v = values[i];
            if (property == AnimatedProperty.Color) _colors[i] = new Rgba(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
            else _vectors[i] = new Vec3(v[0], v[1], v[2]);
            if (property == AnimatedProperty.Rotation) _rotations[i] = Quat.Euler(_vectors[i]);
        }
    }

    /// <summary>Path of the target object relative to the animator's object; empty for the object itself.</summary>
    public string Target { get; }

    /// <summary>The property the curve writes.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Time of the last key, in seconds.</summary>
    public float EndTime => _times[^1];

    /// <summary>Number of keys.</summary>
    public int KeyCount => _times.Length;

    /// <summary>The position or scale at time t.</summary>
    public Vec3 SampleVector(float t)
    {
        int i = Segment(t, out float f);
        return f <= 0f ? _vectors[i] : Vec3.LerpUnclamped(_vectors[i], _vectors[i + 1], f);
    }

    /// <summary>The rotation at time t.</summary>
    public Quat SampleRotation(float t)
    {
        int i = Segment(t, out float f);
        return f <= 0f ? _rotations[i] : Quat.Slerp(_rotations[i], _rotations[i + 1], f);
    }

    /// <summary>The colour at time t.</summary>
    public Rgba SampleColor(float t)
    {
        int i = Segment(t, out float f);
        return f <= 0f ? _colors[i] : Rgba.Lerp(_colors[i], _colors[i + 1], f);
    }

    // The key at or before t and the fraction toward the next one (0 when t is outside the keys).
    private int Segment(float t, out float fraction)
    {
        fraction = 0f;
        if (t <= _times[0]) return 0;
        int last = _times.Length - 1;
        if (t >= _times[last]) return last;
        int i = 0;
        while (_times[i + 1] <= t) i++;
        float span = _times[i + 1] - _times[i];
        fraction = span > 0f ? (t - _times[i]) / span : 0f;
        return i;
    }
}
