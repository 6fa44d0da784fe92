using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>The generated meshes a renderer can draw (unit sized, centred on the object).</summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Quad }

/// <summary>
/// Draws a mesh with one or more materials. The shared materials may be used by many renderers;
/// Materials hands out this renderer's own copies, made on first request, that affect it alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape mesh = MeshShape.Box;

    /// <summary>The materials as set in the scene (shared with other renderers).</summary>
    public Material[] sharedMaterials = Array.Empty<Material>();

    private bool _ownMaterials;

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
