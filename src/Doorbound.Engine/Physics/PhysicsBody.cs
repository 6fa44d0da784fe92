using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Physics;

/// <summary>
/// A rigid body: the colliders on its object and below (up to the next body) move with it. Dynamic
/// bodies are simulated and write their pose back to the transform; kinematic ones follow their
/// transform or a move asked for with MovePosition / MoveRotation. Every write wakes a sleeping body.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>Kinematic: moved by code, pushes dynamic bodies, not pushed itself.</summary>
    public bool isKinematic;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool useGravity = true;

    /// <summary>Mass of the body; must be above 0.</summary>
    [Range(PhysicsLimits.MinMass, PhysicsLimits.MaxMass)] public float mass = 1f;

    /// <summary>Linear drag per second (0: none).</summary>
    [Range(0, PhysicsLimits.MaxDrag)] public float drag;

    /// <summary>Angular drag per second.</summary>
    [Range(0, PhysicsLimits.MaxDrag)] public float angularDrag = 0.05f;

    /// <summary>Locks movement along world x.</summary>
    public bool freezePositionX;
    /// <summary>Locks movement along world y.</summary>
    public bool freezePositionY;
    /// <summary>Locks movement along world z.</summary>
    public bool freezePositionZ;
    /// <summary>Locks rotation about world x.</summary>
    public bool freezeRotationX;
    /// <summary>Locks rotation about world y.</summary>
    public bool freezeRotationY;
    /// <summary>Locks rotation about world z.</summary>
    public bool freezeRotationZ;

    internal BodyEntry? Entry;
    internal PhysicsWorld? Sim;
    private Vec3 _velocity, _angularVelocity;

    /// <summary>Kinematic or dynamic; switchable at run time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Sim?.ApplySettings(this);
        }
    }

    /// <summary>Gravity on or off; effective in the next physics step.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Sim?.ApplySettings(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vec3 Velocity
    {
        get => Entry is { } e ? PhysicsWorld.ToVec(e.Rb.Velocity) : _velocity;
        set
        {
            if (!value.IsFinite) { LogBad($"velocity {value}"); return; }
            if (Entry is { } e) { e.Rb.Velocity = PhysicsWorld.ToJ(value); e.Rb.SetActivationState(true); }
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => Entry is { } e ? PhysicsWorld.ToVec(e.Rb.AngularVelocity) : _angularVelocity;
        set
        {
            if (!value.IsFinite) { LogBad($"angular velocity {value}"); return; }
            if (Entry is { } e) { e.Rb.AngularVelocity = PhysicsWorld.ToJ(value); e.Rb.SetActivationState(true); }
            else _angularVelocity = value;
        }
    }

    /// <summary>True while the simulation lets the body sleep.</summary>
    public bool IsSleeping => Entry is { } e && !e.Rb.IsActive;

    /// <summary>Moves the body to position within the next physics step, pushing dynamic bodies on the way.</summary>
    public void MovePosition(Vec3 position)
    {
        if (!position.IsFinite) { LogBad($"move target {position}"); return; }
        if (Entry is { } e) { e.MoveTarget = position; e.Rb.SetActivationState(true); Sim?.QueueMove(e); }
    }

    /// <summary>Turns the body to rotation within the next physics step.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (!rotation.IsFinite || Quat.Dot(rotation, rotation) < 1e-12f) { LogBad($"move rotation {rotation}"); return; }
        if (Entry is { } e) { e.MoveTurn = rotation.Normalized; e.Rb.SetActivationState(true); Sim?.QueueMove(e); }
    }

    /// <summary>Adds a force (world units, newtons) for the next step.</summary>
    public void AddForce(Vec3 force)
    {
        if (!force.IsFinite) { LogBad($"force {force}"); return; }
        if (Entry is { } e) Sim?.AddForce(e, force);
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (!impulse.IsFinite) { LogBad($"impulse {impulse}"); return; }
        if (Entry is { } e) { var i = PhysicsWorld.ToJ(impulse); e.Rb.ApplyImpulse(i, true); }
    }

    /// <summary>Applies edited settings (mass, drag, freezes, flags) to the simulation now.</summary>
    public void ApplySettings() => Sim?.ApplySettings(this);

    internal Vec3 PendingVelocity => _velocity;
    internal Vec3 PendingAngularVelocity => _angularVelocity;

    private void LogBad(string what) =>
        Owner.World?.Log.Error($"PhysicsBody on '{Owner.Name}': {what} is not a valid value; ignored");

    protected internal override void OnEnable() => World.Physics().AddBody(this);

    protected internal override void OnDisable() => Sim?.RemoveBody(this);
}
