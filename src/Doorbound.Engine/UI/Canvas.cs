using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.UI;

/// <summary>
/// The root of the screen layer. Its world space is the screen in pixels (origin lower left); the root is
/// scaled by screen height / reference height so that children are laid out in reference units.
/// </summary>
public sealed class Canvas : Component
{
    public Vec2 referenceResolution = new(1920, 1080);

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor => World.Screen.Height / referenceResolution.Y;

    /// <summary>Places the canvas object so that its frame matches the screen at the current size.</summary>
    public void FitToScreen()
    {
        float s = ScaleFactor;
        var scale = new Vec3(s, s, 1);
        var centre = new Vec3(World.Screen.Width / 2f, World.Screen.Height / 2f, 0);
        // Written only on a change: every transform write is news to physics and navigation.
        if (Owner.LocalScale != scale) Owner.LocalScale = scale;
        if (Owner.Position != centre) Owner.Position = centre;
    }

    protected internal override void OnCreate() => FitToScreen();
    protected internal override void OnLateFrame() => FitToScreen();
}
