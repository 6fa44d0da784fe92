using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Demo;

/// <summary>Moves the demo's material values over time: the slice height, the dissolve, the portal's colour, a slow spin.</summary>
public sealed class DemoMotion : Component
{
    /// <summary>The sliced box's material.</summary>
    public Material? slice;

    /// <summary>The dissolving box's material.</summary>
    public Material? dissolve;

    /// <summary>The portal screen's material.</summary>
    public Material? portal;

    /// <summary>Objects that turn slowly about y.</summary>
    public SceneObject[] spinners = Array.Empty<SceneObject>();

    private static readonly Rgba PortalBlue = new(0.1f, 0.55f, 1f, 1f);
    private static readonly Rgba PortalOrange = new(1f, 0.5f, 0.05f, 1f);
    private int _colourIndex = -1;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float t = World.Clock.Time;
        slice?.SetFloat("edge", 0.25f + 1.2f * Scalar.PingPong(t * 0.5f, 1f));
        dissolve?.SetFloat("dis", Scalar.PingPong(t / 3f, 1f));
        int index = (int)(t / 1.25f) % 2;
        if (index != _colourIndex && portal is not null)
        {
            _colourIndex = index;
            portal.SetColor("Color_C2BB777A", index == 0 ? PortalBlue : PortalOrange);
            Log.Info(index == 0 ? "Portal screen blue" : "Portal screen orange");
        }
        foreach (var s in spinners) s.LocalRotation *= Quat.Euler(new Vec3(0, 30f * World.Clock.DeltaTime, 0));
    }
}
