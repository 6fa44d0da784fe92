using System.Collections;
using Doorbound.Engine.Objects;

namespace Kinetta;

/// <summary>A queue of animations played one after another, each when the one before announces its end.</summary>
public class TweenObject
{
    /// <summary>The animations still to play, first in first out.</summary>
    public Queue<TweenData> Tweens { get; private set; }

    /// <summary>The animation most recently played through this queue, or null before the first.</summary>
    public TweenData? CurrentAnimation { get; private set; }

    /// <summary>A queue holding one animation.</summary>
    public TweenObject(TweenData tweenData)
    {
        Tweens = new Queue<TweenData>();
        Tweens.Enqueue(tweenData);
    }

    /// <summary>A queue holding one numbered transform animation.</summary>
    public TweenObject(Component mono, Animation.Transformation.AnimationName animation, FunctionName function,
        float duration, SceneObject animatedObject, object[] customData)
        : this(new TweenData(mono, animation, function, duration, animatedObject, customData)) { }

    /// <summary>A queue holding one ready routine (duration 0: the queue stops after it).</summary>
    public TweenObject(Component mono, IEnumerator animation) : this(new TweenData(mono, animation)) { }

    /// <summary>Plays the next animation and advances again when it announces its end; an empty queue does nothing.</summary>
    public void Start()
    {
        if (Tweens.Count == 0) return;
        var next = Tweens.Dequeue();
        CurrentAnimation = next;
        next.Play();
        // Subscribing after playing means an entry that ends at once (duration 0) stops the queue.
        next.AnimationEnd += Start;
    }

    /// <summary>Plays the head of the queue without removing it or following its end.</summary>
    public void Play()
    {
        CurrentAnimation = Tweens.Peek();
        CurrentAnimation.Play();
    }

    /// <summary>Stops the animation most recently played, if any; mono is not used.</summary>
    public void Stop(Component mono) => CurrentAnimation?.Stop();

    /// <summary>Queues an animation at the tail.</summary>
    public void AddAnimation(TweenData tweenData) => Tweens.Enqueue(tweenData);

    /// <summary>Queues a numbered transform animation at the tail.</summary>
    public void AddAnimation(Component mono, Animation.Transformation.AnimationName animation, FunctionName function,
        float duration, SceneObject animatedObject, object[] customData) =>
        Tweens.Enqueue(new TweenData(mono, animation, function, duration, animatedObject, customData));

    /// <summary>Drops the head of the queue without stopping anything.</summary>
    public void DeleteAnimation() => Tweens.Dequeue();
}
