using System.Collections;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Routines;

namespace Doorbound.Engine.Objects;

/// <summary>
/// Base of every behaviour. The world calls the virtual callbacks in the order of a frame; a component
/// needs a parameterless constructor, and its settings are its public fields and fields marked [Setting].
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object the component is on.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The world of the owner (only valid once the owner lives in one).</summary>
    public World World => Owner.World ?? throw new InvalidOperationException($"'{Owner.Name}' is not in a world");

    /// <summary>The world's log.</summary>
    protected Log Log => World.Log;

    /// <summary>
    /// The component's own switch: off, it gets no per-frame or per-step callbacks (its routines keep running). Named
    /// apart from the game's own "enabled" states (a portal pair's Enabled), which mean something else.
    /// </summary>
    public bool ComponentEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World?.Life.Refresh(this);
        }
    }

    /// <summary>
    /// Where the component is in its life (new, dormant, live, destroyed): the one question of whether it takes part.
    /// IsLive, IsLeaving and IsAlive() are read from it; it changes before any enable or disable callback runs.
    /// </summary>
    public ComponentState State { get; internal set; }

    /// <summary>State is Live: created, switched on, on an object active in its hierarchy, not destroyed.</summary>
    public bool IsLive => State == ComponentState.Live;

    internal bool IsDestroyed => State == ComponentState.Destroyed;

    // Set by a destroy request; the component goes at the end of the frame.
    internal bool DestroyRequested;

    // Not part of the state: a component starts once, however often it goes dormant and live again.
    internal bool IsStarted;

    // Which frame callbacks this type overrides: the passes that call it.
    internal readonly Passes Passes;

    protected Component() => Passes = PassTable.Of(GetType());

    /// <summary>
    /// State is Destroyed, or will be at the end of this frame (a destroy was asked for this component, its object or
    /// an ancestor): State stays what it was until then, and this tells the exits and ends that the going causes.
    /// </summary>
    public bool IsLeaving => IsDestroyed || DestroyRequested || Owner.IsLeaving;

    /// <summary>Called once, when the component first exists in an active hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, just before the component's first per-step or per-frame callback.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called every fixed physics step, before the simulation.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Called every frame.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called every frame after routines and animators.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Called on components of a camera's object before the camera draws.</summary>
    protected internal virtual void OnBeforeCull() { }

    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A collision between this object's colliders and another body began.</summary>
    protected internal virtual void OnCollisionBegin(Collision collision) { }

    /// <summary>A collision lasts: called every physics step while it does.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>A collision ended.</summary>
    protected internal virtual void OnCollisionEnd(Collision collision) { }

    /// <summary>A collider entered a trigger volume (either side of the pair).</summary>
    protected internal virtual void OnTriggerBegin(Collider other) { }

    /// <summary>A collider stays in a trigger volume: called every physics step while it does.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider left a trigger volume.</summary>
    protected internal virtual void OnTriggerEnd(Collider other) { }

    /// <summary>Starts a routine: its first step runs now; the handle can stop it.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine started on this component.</summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) World.Routines.Stop(routine); }

    /// <summary>Stops the routine running the given iterator, if any.</summary>
    public void StopRoutine(IEnumerator routine) => World.Routines.Stop(this, routine);

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls this component's parameterless method of that name after delay seconds of game time.</summary>
    public void CallLater(string methodName, float delaySeconds) => World.Routines.CallLater(this, methodName, delaySeconds);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>The first component of type T on the same object.</summary>
    public T? Get<T>() where T : class => Owner.Get<T>();

    public override string ToString() => $"{Owner?.Name ?? "?"}/{GetType().Name}";
}
