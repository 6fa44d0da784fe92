using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>Tells whether a contact's stay would reach a live component that overrides the stay callback.</summary>
internal static class StayListeners
{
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
            if ((comps[i].Passes & Passes.CollisionStay) != 0 && comps[i].IsLive) return true;
        return false;
    }
}
