using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Pressing;

/// <summary>
/// What happens to the things the player presses, told as events: a press landed on an object, a drag moved it,
/// it reached the end of its travel while the pointer pulls on, the press ended. The pressables raise the first
/// three; the press ends when the pointer is let go. Each object hears one press at a time, however many pressable
/// components it carries. The window listens (cursor, sounds, marks) instead of looking into the pieces.
/// </summary>
public sealed class Presses : WorldSystem
{
    private readonly PressRays _rays = new();
    private long _pressFrame = -1;

    /// <summary>A press landed on the object.</summary>
    public event Action<SceneObject>? Pressed;

    /// <summary>The held object was moved by the pointer.</summary>
    public event Action<SceneObject>? Dragged;

    /// <summary>The held object stopped following: the pointer pulls on past the end of its travel.</summary>
    public event Action<SceneObject>? ReachedStop;

    /// <summary>The press on the object ended (the pointer was let go, or the object went).</summary>
    public event Action<SceneObject>? Released;

    /// <summary>The object the current press landed on, until the press ends; or null.</summary>
    public SceneObject? Held { get; private set; }

    /// <summary>The first hit of a press ray this frame (cast once per camera, pointer, reach and layers).</summary>
    public RayHit? Cast(Camera camera, float reach, int layers) => _rays.Cast(World, camera, World.Pointer.Position, reach, layers);

    /// <summary>Told by a pressable whose press rule picked it on this frame's press.</summary>
    public void Press(IPressable pressable)
    {
        var o = pressable.Owner;
        long frame = World.Clock.Frame;
        if (Held == o && _pressFrame == frame) return; // a second component of the same object, on the same press
        if (Held is not null) End();
        Held = o;
        _pressFrame = frame;
        Pressed?.Invoke(o);
    }

    /// <summary>Told by a held draggable that the pointer moved it.</summary>
    public void Drag(IDraggable piece)
    {
        if (Held == piece.Owner) Dragged?.Invoke(piece.Owner);
    }

    /// <summary>Told by a held draggable that it no longer follows the pointer, which pulls on.</summary>
    public void Stop(IDraggable piece)
    {
        if (Held == piece.Owner) ReachedStop?.Invoke(piece.Owner);
    }

    /// <summary>
    /// The object a press at the pointer would land on now, by the rule of each pressable (at most one ray per
    /// kind); null when a press would land on nothing.
    /// </summary>
    public SceneObject? Under()
    {
        var camera = World.MainCamera;
        if (camera is null) return null;
        var pressables = World.Live<IPressable>().Items;
        for (int i = 0; i < pressables.Count; i++)
        {
            var p = pressables[i];
            if (!p.IsLive) continue;
            if (Cast(camera, p.PressReach(camera), p.PressLayers) is { } hit && p.Picks(hit)) return p.Owner;
        }
        return null;
    }

    /// <summary>The axis the object is dragged along, or null when no live draggable sits on it.</summary>
    public Vec3? DragAxisOf(SceneObject o)
    {
        var pieces = World.Live<IDraggable>().Items;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].Owner == o && pieces[i].IsLive) return pieces[i].DragAxis;
        return null;
    }

    /// <summary>Every draggable on the world's active objects, live or not, in hierarchy order.</summary>
    public IReadOnlyList<IDraggable> Draggables => World.Live<IDraggable>().Items;

    public override void EndOfFrame()
    {
        if (Held is not null && (!World.Pointer.Held || !Held.IsAlive())) End();
    }

    /// <summary>Forgets the press without telling: its scene is gone, and what was held with it.</summary>
    internal void Forget() => Held = null;

    private void End()
    {
        var o = Held!;
        Held = null;
        Released?.Invoke(o);
    }
}

/// <summary>Reaches a world's presses.</summary>
public static class PressesAccess
{
    /// <summary>The world's presses; made the first time they are asked for.</summary>
    public static Presses Presses(this World world)
    {
        if (world.GetSystem<Presses>() is { } known) return known;
        var presses = world.AddSystem(new Presses());
        world.Scenes.Loaded += _ => presses.Forget();
        return presses;
    }
}
