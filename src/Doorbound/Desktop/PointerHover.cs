using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Pressing;

namespace Doorbound.Desktop;

/// <summary>The mouse cursor the window shows.</summary>
public enum CursorKind { Default, Hand, SlideSideways, SlideUpDown }

/// <summary>
/// Says what can be pressed: the object a press at the pointer would land on (by the game's own press rules), the
/// one the current press landed on, and the cursor that fits.
/// </summary>
public sealed class PointerHover
{
    /// <summary>The pressable object under the pointer, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The pressable object the current press landed on, until the release; or null.</summary>
    public SceneObject? Held { get; private set; }

    /// <summary>The cursor for what the pointer is over or holds.</summary>
    public CursorKind Cursor { get; private set; }

    /// <summary>What the world should light up: the held object, else the hovered one.</summary>
    public SceneObject? Lit => Held ?? Hovered;

    /// <summary>Reads the world's presses after a frame and works out the hover, the hold and the cursor.</summary>
    public void Update(World world)
    {
        var presses = world.Presses();
        Held = presses.Held;
        Hovered = presses.Under();
        Cursor = Held is { } h ? HeldCursor(presses.DragAxisOf(h)) : Hovered is not null ? CursorKind.Hand : CursorKind.Default;
    }

    /// <summary>Forgets the hover and the hold (a new scene, a pause).</summary>
    public void Clear()
    {
        Hovered = Held = null;
        Cursor = CursorKind.Default;
    }

    private static CursorKind HeldCursor(Vec3? axis) =>
        axis == Vec3.Right ? CursorKind.SlideSideways : axis == Vec3.Up ? CursorKind.SlideUpDown : CursorKind.Hand;
}
