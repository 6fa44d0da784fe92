using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.UI;

/// <summary>How a text lines up with its object's position.</summary>
public enum TextAlignment { Left, Center, Right }

/// <summary>A line of text on the canvas, positioned by its object (local units are reference units).</summary>
public sealed class UIText : Component
{
    public string text = "";
    public Rgba color = Rgba.White;

    /// <summary>Font size in reference units.</summary>
    public float fontSize = 48;

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Outline width in reference units; 0 draws none.</summary>
    public float outlineWidth;

    public Rgba outlineColor = Rgba.Black;
}
