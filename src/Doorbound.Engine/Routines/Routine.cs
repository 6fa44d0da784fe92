using System.Collections;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Routines;

/// <summary>A running routine: an iterator resumed once per frame, or when its wait ends.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps, string name)
    {
        Owner = owner;
        Steps = steps;
        Name = name;
    }

    /// <summary>The component the routine was started on.</summary>
    public Component Owner { get; }

    /// <summary>The routine's name (its iterator method), for diagnostics.</summary>
    public string Name { get; }

    internal IEnumerator Steps { get; }

    /// <summary>True until the routine finishes, fails or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal double ResumeAt = double.NegativeInfinity;
    // The frame a routine started in has had its step; the frame's routine pass must not step it again.
    internal long FirstResumeFrame;
    internal Routine? WaitingFor;
    internal bool InStep;
}

/// <summary>Yielded from a routine: resume after this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
