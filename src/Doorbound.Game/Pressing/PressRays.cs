using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Pressing;

/// <summary>
/// The press rays of one frame: every pressable of a kind casts the same ray (same camera, pointer, reach and
/// layers), so the first to ask casts it and the others read its hit. A press costs a ray per kind, not per piece.
/// </summary>
internal sealed class PressRays
{
    private const int Kept = 4;

    private readonly (long Frame, Camera Camera, Vec2 Screen, float Reach, int Layers, RayHit? Hit)[] _rays = new (long, Camera, Vec2, float, int, RayHit?)[Kept];
    private int _count, _next;

    /// <summary>The first hit of the ray from the camera through the screen point, at most reach long, through layers.</summary>
    public RayHit? Cast(World world, Camera camera, Vec2 screen, float reach, int layers)
    {
        long frame = world.Clock.Frame;
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _rays[i];
            if (r.Frame == frame && r.Camera == camera && r.Screen == screen && r.Reach == reach && r.Layers == layers) return r.Hit;
        }
        var ray = camera.ScreenPointToRay(screen);
        RayHit? hit = world.Physics().Raycast(ray.Origin, ray.Direction, out var h, reach, layers) ? h : null;
        _rays[_next] = (frame, camera, screen, reach, layers, hit);
        _next = (_next + 1) % Kept;
        _count = Math.Min(_count + 1, Kept);
        return hit;
    }
}
