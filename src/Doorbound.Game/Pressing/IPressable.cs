using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Pressing;

/// <summary>
/// A component the player can press, with its own press rule: the ray it casts from the camera on a press (how far,
/// through which layers) and what that ray must hit for the press to land on it.
/// </summary>
public interface IPressable
{
    /// <summary>The object a press lands on.</summary>
    SceneObject Owner { get; }

    /// <summary>Whether it takes presses now (the component is enabled on an active object).</summary>
    bool IsLive { get; }

    /// <summary>How far its press ray reaches from the camera.</summary>
    float PressReach(Camera camera);

    /// <summary>The layers its press ray sees.</summary>
    int PressLayers { get; }

    /// <summary>Whether a press whose ray hit this lands on it.</summary>
    bool Picks(in RayHit hit);
}

/// <summary>A pressable the player drags along one world axis.</summary>
public interface IDraggable : IPressable
{
    /// <summary>The world axis it moves along: right, up or forward.</summary>
    Vec3 DragAxis { get; }

    /// <summary>The fraction of the view at each edge where the pointer no longer moves it.</summary>
    float ScreenMargin { get; }
}
