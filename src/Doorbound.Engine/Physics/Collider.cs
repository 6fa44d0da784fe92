using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Jitter2.Collision.Shapes;

namespace Doorbound.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider belongs to the nearest rigid body on its object or above;
/// without one it is static level geometry. A trigger collider reports overlaps instead of pushing back.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>When true the collider reports overlaps and lets bodies pass.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the collider object's own frame.</summary>
    [Range(-PhysicsLimits.MaxSize, PhysicsLimits.MaxSize)] public Vec3 center;

    // Simulation state, owned by PhysicsWorld.
    internal PhysicsWorld? Sim;
    internal BodyEntry? Entry;
    internal RigidBodyShape? Shape;
    internal ShapeParams BuiltParams;
    internal Vec3 BuiltScale;
    internal bool BadParams;
    /// <summary>Whether the trigger pass's list holds this collider as a trigger.</summary>
    internal bool ListedAsTrigger;
    internal readonly int Id = System.Threading.Interlocked.Increment(ref _nextId);
    private static int _nextId;

    /// <summary>Whether the collider reports overlaps instead of colliding; changing it ends the contacts it no longer has.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Sim?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for static geometry.</summary>
    public PhysicsBody? Body => Entry is { } e ? e.Component : FindBody();

    /// <summary>The object a ray hit on this collider reports: its rigid body's object, else its own.</summary>
    public SceneObject HitObject => Body?.Owner ?? Owner;

    /// <summary>The collider's world bounds centre (the shape's centre in world space).</summary>
    public Vec3 WorldCenter => Owner.TransformPoint(center);

    internal PhysicsBody? FindBody()
    {
        for (var o = Owner; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.IsLive) return b;
        }
        return null;
    }

    /// <summary>The shape's dimensions as they stand in the settings (sizes before the object's scale).</summary>
    internal abstract ShapeParams ReadParams();

    /// <summary>Null when the settings make a valid shape, else what is wrong with them.</summary>
    internal abstract string? Validate(in ShapeParams p);

    /// <summary>Builds the Jitter shape (centred at the local origin) for the given settings and scale.</summary>
    internal abstract RigidBodyShape BuildShape(in ShapeParams p, Vec3 scale, out Quat localTurn);

    /// <summary>The thinnest the shape of these settings is across once the object's scale is applied.</summary>
    internal abstract float Thinnest(in ShapeParams p, Vec3 scale);

    /// <summary>
    /// Why the shape cannot be built at this scale (a part of the scale of 0 or next to it leaves no shape, which the
    /// simulation refuses with an exception), or null. The same rule serves the content check and the simulation.
    /// </summary>
    internal string? ScaleProblem(in ShapeParams p, Vec3 scale)
    {
        if (!scale.IsFinite) return $"{GetType().Name} of '{Owner.Name}' has a scale that is not a number";
        float thinnest = Thinnest(p, scale);
        if (thinnest >= PhysicsLimits.MinSize) return null;
        return $"{GetType().Name} of '{Owner.Name}' is {thinnest:G3} across at the scale ({scale.X:G3}, {scale.Y:G3}, {scale.Z:G3}) of " +
               $"its object and those above it; a collider must be at least {PhysicsLimits.MinSize:G3} across";
    }

    protected internal override void OnEnable() => World.Physics().AddCollider(this);

    protected internal override void OnDisable() => Sim?.RemoveCollider(this);
}

/// <summary>A collider's shape settings, compared each step to notice edits.</summary>
internal readonly record struct ShapeParams(Vec3 Center, Vec3 Dims, int Direction);
