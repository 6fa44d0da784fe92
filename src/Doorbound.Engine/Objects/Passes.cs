using System.Collections.Concurrent;
using System.Reflection;

namespace Doorbound.Engine.Objects;

/// <summary>The passes of the frame a component type takes part in: the callbacks it overrides.</summary>
[Flags]
internal enum Passes
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    BeforeCull = 8,
    // Not passes of the frame: the contact and trigger callbacks. A contact's news goes only to the components
    // that override the callback for it, so a heap of bodies does not call every collider and body for nothing.

    /// <summary>The contact stay callback, sent every step a contact lasts.</summary>
    CollisionStay = 16,
    CollisionBegin = 32,
    CollisionEnd = 64,
    TriggerBegin = 128,
    TriggerStay = 256,
    TriggerEnd = 512,
}

/// <summary>Which frame callbacks a component type overrides, worked out once per type.</summary>
internal static class PassTable
{
    // A fact about a type, the same for every world: cached once per process, never reset. The value is boxed in a
    // class of its own, so the cache runs the framework's precompiled code for reference types instead of code
    // compiled for an enum at the first scene of a fresh process.
    private static readonly ConcurrentDictionary<Type, Entry> ByType = new();

    private sealed record Entry(Passes Passes);

    public static Passes Of(Type type) => ByType.GetOrAdd(type, static t => new Entry(Find(t))).Passes;

    private static Passes Find(Type type)
    {
        var passes = Passes.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) passes |= Passes.PhysicsStep;
        if (Overrides(type, nameof(Component.OnFrame))) passes |= Passes.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) passes |= Passes.LateFrame;
        if (Overrides(type, nameof(Component.OnBeforeCull))) passes |= Passes.BeforeCull;
        if (Overrides(type, nameof(Component.OnCollisionStay), typeof(Physics.Collision))) passes |= Passes.CollisionStay;
        if (Overrides(type, nameof(Component.OnCollisionBegin), typeof(Physics.Collision))) passes |= Passes.CollisionBegin;
        if (Overrides(type, nameof(Component.OnCollisionEnd), typeof(Physics.Collision))) passes |= Passes.CollisionEnd;
        if (Overrides(type, nameof(Component.OnTriggerBegin), typeof(Physics.Collider))) passes |= Passes.TriggerBegin;
        if (Overrides(type, nameof(Component.OnTriggerStay), typeof(Physics.Collider))) passes |= Passes.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerEnd), typeof(Physics.Collider))) passes |= Passes.TriggerEnd;
        return passes;
    }

    private static bool Overrides(Type type, string method, params Type[] parameters) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)
            ?.DeclaringType != typeof(Component);
}
