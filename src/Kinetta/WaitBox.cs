using System.Runtime.CompilerServices;

namespace Kinetta;

/// <summary>
/// The boxed float a routine hands out at its waits, boxed once and written in place at every step, so that a
/// running routine allocates nothing per frame. A caller reads the value at the wait it was handed out at; one
/// kept for later sees the routine's latest value.
/// </summary>
internal sealed class WaitBox
{
    private readonly object _box = 0f;

    /// <summary>The box, now holding value.</summary>
    public object Hand(float value)
    {
        Unsafe.Unbox<float>(_box) = value;
        return _box;
    }
}
