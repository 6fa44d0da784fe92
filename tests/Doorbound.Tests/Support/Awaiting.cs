using Doorbound.Engine;
using Xunit.Sdk;

namespace Doorbound.Tests.Support;

/// <summary>Stepping a world until something happens, with a failure that says what was awaited.</summary>
public static class Awaiting
{
    /// <summary>Steps until the condition holds (checked after each frame); fails naming what was awaited if it does not within maxFrames.</summary>
    public static void StepUntil(this World world, string awaited, Func<bool> condition, int maxFrames)
    {
        if (world.StepUntil(condition, maxFrames)) return;
        throw new XunitException(
            $"waited {maxFrames} frames ({maxFrames * world.FrameTime:0.###} s) for {awaited}, and it did not happen (now frame {world.Clock.Frame})");
    }
}
