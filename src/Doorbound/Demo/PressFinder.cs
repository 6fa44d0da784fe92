using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Demo;

/// <summary>On each press, casts the press ray from the main camera and logs the object it hits first.</summary>
public sealed class PressFinder : Component
{
    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!World.Pointer.Pressed || World.MainCamera is not { } cam) return;
        var ray = cam.ScreenPointToRay(World.Pointer.Position);
        bool hit = World.Physics().Raycast(ray.Origin, ray.Direction, out var h, cam.farClipPlane);
        Log.Info(hit ? $"Pressed {h.Object.Name} at {World.Pointer.Position}" : $"Pressed nothing at {World.Pointer.Position}");
    }
}
