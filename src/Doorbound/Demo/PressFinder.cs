using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Demo;

/// <summary>On each press, casts the press ray from the main camera and logs the nearest box it hits.</summary>
public sealed class PressFinder : Component
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!World.Pointer.Pressed || World.MainCamera is not { } cam) return;
        var ray = cam.ScreenPointToRay(World.Pointer.Position);
        string? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var r in World.FindAll<MeshRenderer>())
        {
            if (r.mesh != MeshShape.Box) continue;
            if (RayBox.Intersect(ray, r.Owner.WorldToLocal) is { } t && t < bestT)
            {
                bestT = t;
                best = r.Owner.Name;
            }
        }
        Log.Info(best is null ? $"Pressed nothing at {World.Pointer.Position}" : $"Pressed {best} at {World.Pointer.Position}");
    }
}
