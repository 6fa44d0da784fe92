using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>One point of contact: where, and the normal pointing from the other body toward the receiver.</summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation);

/// <summary>What a collision callback receives: the other collider, its object and the contact points.</summary>
public sealed class Collision
{
    public Collision(Collider other, SceneObject otherObject, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = other;
        Object = otherObject;
        Contacts = contacts;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's hit object: its rigid body's object, or the collider's own.</summary>
    public SceneObject Object { get; }

    /// <summary>The contact points, normals pointing toward the receiver.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }
}
