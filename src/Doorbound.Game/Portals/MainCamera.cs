using Doorbound.Engine.Objects;

namespace Doorbound.Game.Portals;

/// <summary>
/// On the main camera's object: right before the camera culls, every portal known at creation refreshes the
/// cut heights of the travellers it tracks, so what is drawn matches the portals' current heights.
/// </summary>
public class MainCamera : Component
{
    /// <summary>Every active portal of the scene when this component was created.</summary>
    [NotSetting] public Portal[] portals = Array.Empty<Portal>();

    protected override void OnCreate() => portals = World.FindAll<Portal>().ToArray();

    protected override void OnBeforeCull()
    {
        for (int i = 0; i < portals.Length; i++)
            if (portals[i].IsAlive()) portals[i].PrePortalRender();
    }
}
