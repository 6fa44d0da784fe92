using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Kinetta;

/// <summary>
/// The store of animation routines, grouped by what they animate, and the helpers they share:
/// parameter lookup by exact type, the clock choice and the start-value readers.
/// </summary>
public static partial class Animation
{
    // Handed out at the wait that closes a pass; one shared box instead of a new one per pass.
    private static readonly object PassClosed = true;

    /// <summary>The first entry of param whose run-time type is exactly T, or T's default when there is none.</summary>
    public static T GetParam<T>(object[] param) => GetParam<T>(false, param);

    /// <summary>
    /// The first entry of param whose run-time type is exactly T. When there is none: with isError,
    /// a <see cref="TweenException"/> naming the type; otherwise T's default value.
    /// </summary>
    public static T GetParam<T>(bool isError, object[] param)
    {
        for (int i = 0; i < param.Length; i++)
        {
            // A null entry fails here on purpose: nothing can be told about its type.
            if (param[i].GetType() == typeof(T)) return (T)param[i];
        }
        if (isError) throw new TweenException("TWEEN ERROR, add data of type " + typeof(T).FullName);
        return default!;
    }

    /// <summary>The object's world position for the world space, its local position otherwise.</summary>
    public static Vec3 GetStartPosition(SceneObject obj, Space space) =>
        space == Space.World ? obj.Position : obj.LocalPosition;

    /// <summary>The object's world rotation for the world space, its local rotation otherwise.</summary>
    public static Quat GetStartRotation(SceneObject obj, Space space) =>
        space == Space.World ? obj.Rotation : obj.LocalRotation;

    /// <summary>This frame's length on the chosen clock: game time for Delta, real time for anything else.</summary>
    private static float TimeScale(Timer timer, SceneObject obj)
    {
        var clock = obj.World!.Clock;
        return timer == Timer.Delta ? clock.DeltaTime : clock.RealDeltaTime;
    }

    /// <summary>
    /// Linear progress of a step. A zero duration has no progress to speak of; it counts as finished so the
    /// single step it gets lands on the end of the curve instead of dividing by zero.
    /// </summary>
    private static float Progress(float timer, float duration) => duration == 0f ? 1f : timer / duration;

    /// <summary>
    /// The pass loop every timed routine shares: each pass calls passStart, then writes the eased progress of
    /// every step with timer from 0 while timer is not above duration (no extra step at progress 1), hands out
    /// the elapsed time at each wait and true at the pass-closing wait; passes repeat while cicle is true.
    /// A zero duration takes one step at progress 1 and ends.
    /// </summary>
    private static IEnumerator Passes(FunctionHandler function, float duration, SceneObject obj, Timer time, bool cicle,
        System.Action<float> write, System.Action? passStart = null)
    {
        bool instant = duration == 0f;
        var wait = new WaitBox();
        do
        {
            EnsureAlive(obj);
            passStart?.Invoke();
            float timer = 0f;
            while (timer <= duration)
            {
                EnsureAlive(obj);
                write(function(Progress(timer, duration)));
                timer += TimeScale(time, obj);
                yield return wait.Hand(timer);
                if (instant) break;
            }
            yield return PassClosed;
        } while (cicle && !instant);
    }

    /// <summary>Stops the routine with one clear error once the animated object has been destroyed.</summary>
    private static void EnsureAlive(SceneObject obj)
    {
        if (!obj.IsAlive()) throw new TweenException($"the animated object '{obj.Name}' was destroyed");
    }

    /// <summary>Reserved for camera animations; holds none yet.</summary>
    public static class Camera { }

    /// <summary>Reserved for game-specific animations; holds none yet.</summary>
    public static class Custom { }
}
