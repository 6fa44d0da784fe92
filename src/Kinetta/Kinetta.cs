using Doorbound.Engine.Objects;

namespace Kinetta;

/// <summary>Keeps a list of animation queues and starts them all when it starts.</summary>
public class Kinetta : Component
{
    /// <summary>The manager created last.</summary>
    public static Kinetta? Instance { get; private set; }

    /// <summary>The queues this manager starts; later additions wait for their own Start.</summary>
    public List<TweenObject> TweenObjects { get; } = new();

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        foreach (var tweenObject in TweenObjects) tweenObject.Start();
    }

    /// <summary>Appends a queue holding one numbered transform animation; it is not started.</summary>
    public void AddObject(Component mono, Animation.Transformation.AnimationName animation, FunctionName function,
        float duration, SceneObject animatedObject, object[] customData) =>
        TweenObjects.Add(new TweenObject(mono, animation, function, duration, animatedObject, customData));

    /// <summary>Removes the first occurrence of a queue from the list; nothing is stopped.</summary>
    public void DeleteObject(TweenObject animatedObject) => TweenObjects.Remove(animatedObject);
}
