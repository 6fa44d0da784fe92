using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Game.Portals;

/// <summary>
/// Marks an object that keeps a portal pair off while it is inside either end's trigger volume. Its collider
/// becomes a trigger when it starts, so it makes no physical contact.
/// </summary>
public class StopPortal : Component
{
    protected override void OnStart()
    {
        if (Get<Collider>() is { } c) c.IsTrigger = true;
    }
}
