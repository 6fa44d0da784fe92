using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Kinetta;

/// <summary>Stand-alone animation routines that take their values as plain arguments.</summary>
public static class RandomUtilities
{
    /// <summary>
    /// One fade of image to color in real time, so it runs on while the game is paused; it ends as soon as
    /// the duration has passed, with no closing wait.
    /// </summary>
    public static IEnumerator UnscaledImageChangeColor(FunctionHandler function, float duration, UIImage image, Rgba color)
    {
        Rgba start = image.color;
        float elapsed = 0f;
        var wait = new WaitBox();
        while (elapsed <= duration)
        {
            if (!image.IsAlive()) throw new TweenException($"the faded image of '{image.Owner.Name}' was destroyed");
            // A zero duration counts as finished: one step at the end of the curve.
            image.color = Rgba.Lerp(start, color, function(duration == 0f ? 1f : elapsed / duration));
            elapsed += image.World.Clock.RealDeltaTime;
            yield return wait.Hand(elapsed);
            if (duration == 0f) break;
        }
    }
}
