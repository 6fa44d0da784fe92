using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Navigation;

/// <summary>
/// Marks walkable ground for navigation agents: the top face of a box of the given size centred on
/// the object, or, when a polygon is given, that convex polygon (local x, z points) at a local height.
/// The object's transform places either in the world.
/// </summary>
public sealed class NavArea : Component
{
    /// <summary>Size of the box whose top face is walkable, in the object's local units.</summary>
    public Vec3 size = Vec3.One;

    /// <summary>A convex outline in local (x, z) coordinates; when it has three or more points it replaces the box top.</summary>
    public Vec2[] polygon = System.Array.Empty<Vec2>();

    /// <summary>The local height of the polygon (unused for the box top).</summary>
    public float height;

    /// <summary>Tells the mesh to rebuild, after code changed the size or the polygon.</summary>
    public void Refresh() => NavMesh.For(World).MarkDirty();

    /// <inheritdoc/>
    protected internal override void OnCreate() => NavMesh.For(World).Add(this);

    /// <inheritdoc/>
    protected internal override void OnEnable() => NavMesh.For(World).MarkDirty();

    /// <inheritdoc/>
    protected internal override void OnDisable() => NavMesh.For(World).MarkDirty();

    /// <inheritdoc/>
    protected internal override void OnDestroy() => World.GetSystem<NavMesh>()?.Remove(this);

    /// <summary>The walkable outline in world space, in order around it.</summary>
    internal Vec3[] WorldOutline()
    {
        var m = Owner.LocalToWorld;
        if (polygon.Length >= 3)
        {
            var points = new Vec3[polygon.Length];
            for (int i = 0; i < polygon.Length; i++) points[i] = m.MultiplyPoint(new Vec3(polygon[i].X, height, polygon[i].Y));
            return points;
        }
        float x = size.X / 2f, y = size.Y / 2f, z = size.Z / 2f;
        return new[]
        {
            m.MultiplyPoint(new Vec3(-x, y, -z)),
            m.MultiplyPoint(new Vec3(x, y, -z)),
            m.MultiplyPoint(new Vec3(x, y, z)),
            m.MultiplyPoint(new Vec3(-x, y, z)),
        };
    }
}
