using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>
/// The generated meshes a renderer can draw (unit sized, centred on the object). The low ones have few faces, for
/// scenery far off: a software rasteriser pays for every triangle it sets up, seen in detail or not.
/// </summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Quad, LowSphere, LowCylinder }

/// <summary>
/// Draws a mesh with one or more materials. The shared materials may be used by many renderers;
/// Materials hands out this renderer's own copies, made on first request, that affect it alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape mesh = MeshShape.Box;

    /// <summary>The materials as set in the scene (shared with other renderers).</summary>
    public Material[] sharedMaterials = Array.Empty<Material>();

    /// <summary>
    /// The object whose position a cutting shader measures its sides from (it hides the side of the cut away
    /// from this point); none means the renderer's own object. A model made of several meshes names one
    /// point for all of them, so that they are all cut the same way.
    /// </summary>
    public SceneObject? slicePivot;

    private bool _ownMaterials;

    /// <summary>The world position a cut is measured from: the slice pivot's, else this object's.</summary>
    public Maths.Vec3 SlicePivotPosition => slicePivot.IsAlive() ? slicePivot.Position : Owner.Position;

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own material copies (made on the first request).</summary>
    public Material[] Materials
    {
        get
        {
            if (!_ownMaterials)
            {
                sharedMaterials = sharedMaterials.Select(m => m.Clone()).ToArray();
                _ownMaterials = true;
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value;
            _ownMaterials = true;
        }
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value is null) { Materials = Array.Empty<Material>(); return; }
            var mats = Materials.Length > 0 ? Materials : new Material[1];
            mats[0] = value;
            Materials = mats;
        }
    }
}
