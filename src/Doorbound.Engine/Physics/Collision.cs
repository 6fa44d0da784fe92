using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>One point of contact: where, and the normal pointing from the other body toward the receiver.</summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation);

/// <summary>
/// What a collision callback receives: the other collider, its object and the contact points. The
/// physics layer reuses these objects from step to step: read them in the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    /// <summary>A collision report with the given other side and contact points.</summary>
    public Collision(Collider other, SceneObject otherObject, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = other;
        Object = otherObject;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other side's hit object: its rigid body's object, or the collider's own.</summary>
    public SceneObject Object { get; internal set; }

    /// <summary>The other side's rigid body, or null when it is static geometry.</summary>
    public PhysicsBody? Body => Collider.Body;

    /// <summary>The contact points, normals pointing toward the receiver.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; internal set; }
}
