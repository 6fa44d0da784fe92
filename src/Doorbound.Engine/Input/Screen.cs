namespace Doorbound.Engine.Input;

/// <summary>The size of the drawing surface in pixels; headless worlds keep a fixed size.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
