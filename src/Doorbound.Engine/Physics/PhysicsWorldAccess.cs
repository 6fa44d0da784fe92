namespace Doorbound.Engine.Physics;

/// <summary>Reaching the world's physics system, which is added on first use.</summary>
public static class PhysicsWorldAccess
{
    /// <summary>The world's physics system; added (with the default settings) the first time it is asked for.</summary>
    public static PhysicsWorld Physics(this World world) =>
        world.GetSystem<PhysicsWorld>() ?? world.AddSystem(new PhysicsWorld());
}
