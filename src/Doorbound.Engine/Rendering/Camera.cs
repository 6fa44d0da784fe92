using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>A view into the scene: projection settings; components on its object get before-cull callbacks.</summary>
public class Camera : Component
{
    /// <summary>Orthographic (true) or perspective.</summary>
    public bool orthographic = true;

    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The colour the view is cleared to.</summary>
    public Rgba backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Whether this camera is the main one (the first such camera in the scene is).</summary>
    public bool isMain = true;
}
