using System.Collections.Concurrent;
using System.Reflection;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>Tells which objects hold a live component that overrides the contact stay callback.</summary>
internal static class StayListeners
{
    private static readonly ConcurrentDictionary<Type, bool> Overrides = new();

    /// <summary>Whether components of this type have a stay callback of their own.</summary>
    public static bool Listens(Type type) => Overrides.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Component.OnCollisionStay), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, new[] { typeof(Collision) }, null) is { } m && m.DeclaringType != typeof(Component));

    /// <summary>Whether a stay sent to either side of the pair would reach a component that listens.</summary>
    public static bool AnyOn(ContactPair p) => Side(p.A) || Side(p.B);

    private static bool Side(Collider c)
    {
        var body = c.Body?.Owner;
        if (body is not null && On(body)) return true;
        return c.Owner != body && On(c.Owner);
    }

    private static bool On(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].IsLive && Listens(comps[i].GetType())) return true;
        return false;
    }
}
