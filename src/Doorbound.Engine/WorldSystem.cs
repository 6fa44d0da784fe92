namespace Doorbound.Engine;

/// <summary>
/// A part of the engine that takes its turn in the world's frame: physics simulates in FixedStep,
/// animators pose in AfterRoutines. Systems run in the order they were added.
/// </summary>
public abstract class WorldSystem
{
    /// <summary>The world this system belongs to.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>After the per-step callbacks of one fixed step: simulate and report contacts.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After the routines of the frame, before the late pass.</summary>
    public virtual void AfterRoutines(float dt) { }

    /// <summary>At the end of the frame, after destroyed objects have gone.</summary>
    public virtual void EndOfFrame() { }
}
