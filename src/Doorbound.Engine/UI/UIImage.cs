using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.UI;

/// <summary>A coloured rectangle on the canvas, optionally textured, centred on its object.</summary>
public sealed class UIImage : Component
{
    public Rgba color = Rgba.White;

    /// <summary>Width and height in reference units.</summary>
    public Vec2 size = new(100, 100);

    /// <summary>A texture path under content/, or empty for a plain colour.</summary>
    public string texture = "";

    /// <summary>How round a plain colour's corners are, from 0 (square) to 1 (the shorter side a half circle).</summary>
    public float roundness;

    /// <summary>The colour of a plain colour's rim (a button's edge); fully transparent draws none.</summary>
    public Rgba edgeColor = new(0, 0, 0, 0);
}
