using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Pieces;
using Doorbound.Game.Portals;

namespace Doorbound.Desktop;

/// <summary>The mouse cursor the window shows.</summary>
public enum CursorKind { Default, Hand, SlideSideways, SlideUpDown }

/// <summary>
/// Says what can be pressed: the piece or portal under the pointer (a press ray on layer 8, as the game's own
/// press), the one held since a press landed on it, and the cursor that fits.
/// </summary>
public sealed class PointerHover
{
    private const int PressLayers = 1 << 8;

    /// <summary>The pressable object under the pointer, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The pressable object the current press landed on, until the release; or null.</summary>
    public SceneObject? Held { get; private set; }

    /// <summary>The cursor for what the pointer is over or holds.</summary>
    public CursorKind Cursor { get; private set; }

    /// <summary>What the world should light up: the held object, else the hovered one.</summary>
    public SceneObject? Lit => Held ?? Hovered;

    /// <summary>Reads the world's pointer after a frame and works out the hover, the hold and the cursor.</summary>
    public void Update(World world)
    {
        var pointer = world.Pointer;
        if (Held is not null && (!pointer.Held || !Held.IsAlive())) Held = null;
        Hovered = Find(world);
        if (pointer.Pressed && pointer.Held) Held = Hovered;
        Cursor = Held is { } h ? HeldCursor(h) : Hovered is not null ? CursorKind.Hand : CursorKind.Default;
    }

    /// <summary>Forgets the hover and the hold (a new scene, a pause).</summary>
    public void Clear()
    {
        Hovered = Held = null;
        Cursor = CursorKind.Default;
    }

    private static CursorKind HeldCursor(SceneObject o) => o.Get<MoveAxis>()?.MovesAlong switch
    {
        MoveAxis.Axis.x => CursorKind.SlideSideways,
        MoveAxis.Axis.y => CursorKind.SlideUpDown,
        _ => CursorKind.Hand,
    };

    private static SceneObject? Find(World world)
    {
        var cam = world.MainCamera;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(world.Pointer.Position);
        if (!world.Physics().Raycast(ray.Origin, ray.Direction, out var hit, cam.farClipPlane, PressLayers)) return null;
        for (var o = hit.Object; o is not null; o = o.Parent)
            if (o.Get<MoveAxis>() is not null || o.Get<Portal>() is not null) return o;
        return hit.Object;
    }
}
