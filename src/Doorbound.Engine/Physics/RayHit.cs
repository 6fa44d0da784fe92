using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>One ray hit: the collider, its rigid body (or null), the hit object, point, normal and distance.</summary>
public readonly record struct RayHit(Collider Collider, PhysicsBody? Body, SceneObject Object, Vec3 Point, Vec3 Normal, float Distance);
