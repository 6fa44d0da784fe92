using System.Collections;
using Doorbound.Engine.Objects;

namespace Kinetta;

/// <summary>One queued animation: a routine, the component that runs it, and how long until its end is announced.</summary>
public class TweenData
{
    /// <summary>Callback of <see cref="AnimationEnd"/>.</summary>
    public delegate void EventHandler();

    /// <summary>Raised once per <see cref="Play"/>, when <see cref="Duration"/> seconds of game time have passed.</summary>
    public event EventHandler? AnimationEnd;

    /// <summary>The component the animation and its end wait run on.</summary>
    public Component Mono { get; set; }

    /// <summary>The routine to run (built, not yet started).</summary>
    public IEnumerator Animation { get; set; }

    /// <summary>Seconds of game time after which the end is announced.</summary>
    public float Duration { get; set; }

    /// <summary>The animated object, kept for the record.</summary>
    public SceneObject? AnimatedObject { get; set; }

    /// <summary>The parameters handed to the routine, kept for the record.</summary>
    public object[]? CustomData { get; set; }

    /// <summary>Builds the numbered transform routine with the numbered easing curve; nothing runs until played.</summary>
    public TweenData(Component mono, Animation.Transformation.AnimationName animation, FunctionName function,
        float duration, SceneObject animatedObject, object[] customData)
    {
        Mono = mono;
        Animation = global::Kinetta.Animation.Transformation.Animations[(int)animation](
            Function.Functions[(int)function], duration, animatedObject, customData);
        Duration = duration;
        AnimatedObject = animatedObject;
        CustomData = customData;
    }

    /// <summary>Wraps a ready routine; its duration is 0, so its end is announced as soon as it is played.</summary>
    public TweenData(Component mono, IEnumerator animation)
    {
        Mono = mono;
        Animation = animation;
    }

    /// <summary>Starts the animation and, beside it, the wait that announces its end.</summary>
    public void Play()
    {
        Mono.StartRoutine(Animation);
        Mono.StartRoutine(End(Duration));
    }

    /// <summary>Stops the animation where it is; the end is still announced on time.</summary>
    public void Stop() => Mono.StopRoutine(Animation);

    // Counts game time only: the end comes by the clock, whether or not the animation still runs.
    private IEnumerator End(float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Mono.World.Clock.DeltaTime;
            yield return null;
        }
        AnimationEnd?.Invoke();
    }
}
