/*
 * Ties each collider to a body and a shape in the Jitter2 simulation and undoes it again.
 * AddCollider attaches a collider to a BodyEntry, then BuildShape makes the shape and registers it
 * in _byShape, where contact reading looks up the collider behind a shape id. Attaching, detaching
 * and flipping the trigger flag set _triggersChanged so the trigger list is collected again.
 * BuildShape and DropShape leave the mass as it is, so callers whose body stays follow them with
 * UpdateMass.
 */
using Doorbound.Engine.Maths;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Doorbound.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Arbiter> _arbiterScratch = new();

    // Colliders attached since the last check: code usually sets their sizes right after adding them.
    private readonly List<Collider> _fresh = new();

    /// <summary>
    /// Rebuilds new colliders whose parameters differ from those last built. One detached in the
    /// meantime has no Entry and is skipped.
    /// </summary>
    private void CheckFreshColliders()
    {
        if (_fresh.Count == 0) return;
        for (int i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (c.Entry is not null && c.ReadParams() != c.BuiltParams) Rebuild(c);
        }
        _fresh.Clear();
    }

    internal void AddCollider(Collider c)
    {
        Hook();
        c.Sim = this;
        if (c.Entry is not null) return;
        AttachCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Entry is null) return;
        DetachCollider(c);
    }

    /// <summary>Gives the collider to its nearest live rigid body, or to a static body of its own.</summary>
    private void AttachCollider(Collider c)
    {
        var body = c.FindBody();
        BodyEntry e;
        // A body found without an Entry counts as none, so the collider gets a static one.
        if (body?.Entry is { } owned) e = owned;
        else
        {
            var rb = _jw.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            e = new BodyEntry(rb, null, c.Owner);
            rb.Tag = e;
            Track(e);
            Place(e);
        }
        c.Entry = e;
        e.Colliders.Add(c);
        _triggersChanged = true;
        BuildShape(c);
        _fresh.Add(c);
        UpdateMass(e);
    }

    /// <summary>Takes the collider out of the simulation; its pairs end with their callbacks.</summary>
    private void DetachCollider(Collider c)
    {
        if (c.Entry is not { } e) return;
        // Pairs end first, so the End callbacks run while the collider still has its entry and
        // shape.
        EndPairsOf(c, contacts: true, triggers: true, keepTriggerPairsWithTriggers: false);
        DropShape(c);
        e.Colliders.Remove(c);
        c.Entry = null;
        _triggersChanged = true;
        if (e.IsStatic && e.Colliders.Count == 0)
        {
            _jw.Remove(e.Rb);
            Untrack(e);
        }
        else UpdateMass(e);
    }

    /// <summary>
    /// Swaps the shape without ending pairs: those are keyed by collider, so a contact that
    /// persists goes on with Stay, not a second Begin.
    /// </summary>
    private void Rebuild(Collider c)
    {
        if (c.Entry is null) return;
        DropShape(c);
        BuildShape(c);
        UpdateMass(c.Entry);
    }

    private void BuildShape(Collider c)
    {
        var e = c.Entry!;
        var p = c.ReadParams();
        c.BuiltParams = p;
        c.BuiltScale = c.Owner.LossyScale;
        string? error = c.Validate(p);
        error ??= c.ScaleProblem(p, c.BuiltScale);
        // A refused collider stays attached without a shape; BadParams holds back further log
        // lines until a build passes.
        if (error is not null)
        {
            if (!c.BadParams) World.Log.Error($"physics: {error}; the collider is ignored");
            c.BadParams = true;
            return;
        }
        c.BadParams = false;
        var shape = c.BuildShape(p, c.BuiltScale, out Quat turn);
        Vec3 relPos;
        Quat relRot;
        if (c.Owner == e.Object)
        {
            relPos = Vec3.Scale(p.Center, c.BuiltScale);
            relRot = turn;
        }
        else
        {
            // The world position already includes scale, so only the body's rotation and position
            // are undone.
            var bodyRot = e.Object.Rotation;
            relPos = bodyRot.Inverse * (c.Owner.TransformPoint(p.Center) - e.Object.Position);
            relRot = (bodyRot.Inverse * c.Owner.Rotation * turn).Normalized;
        }
        RigidBodyShape final = shape;
        if (relPos != Vec3.Zero || relRot != Quat.Identity)
            final = new ColliderOffset(c, shape, ToJ(relPos), JMatrix.CreateFromQuaternion(ToJQ(relRot)));
        _byShape[final.ShapeId] = c;
        // Still() compares this with _step - 1: built during step 10 it becomes 11, and overlaps
        // are tested afresh through step 12.
        e.ChangedAt = _step + 1;
        c.Shape = final;
        e.Rb.AddShape(final, MassInertiaUpdateMode.Preserve);
        e.Rb.SetActivationState(!e.IsStatic);
    }

    private void DropShape(Collider c)
    {
        if (c.Shape is not { } s || c.Entry is not { } e) return;
        // Must precede RemoveShape, while the body's contacts still name this shape.
        WakeTouching(e, s);
        e.Rb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        _byShape.Remove(s.ShapeId);
        // Cached entries may name the removed id; Read finds their pairs again through _byShape.
        _pairOfContact.Clear();
        c.Shape = null;
    }

    /// <summary>Wakes the bodies that rest on a shape that is about to change, so they notice.</summary>
    private void WakeTouching(BodyEntry e, RigidBodyShape s)
    {
        foreach (var arb in e.Rb.Contacts)
        {
            var key = arb.Handle.Data.Key;
            if (key.Key1 != s.ShapeId && key.Key2 != s.ShapeId) continue;
            if (arb.Body1.MotionType != MotionType.Static) arb.Body1.SetActivationState(true);
            if (arb.Body2.MotionType != MotionType.Static) arb.Body2.SetActivationState(true);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        _triggersChanged = true;
        if (c.Entry is not { } e || c.Shape is not { } s) return;
        if (c.isTrigger)
        {
            // The cached contact would keep holding the body up: drop it along with the pairs.
            WakeTouching(e, s);
            // Gathered first, because removing an arbiter changes the Contacts set being walked.
            _arbiterScratch.Clear();
            foreach (var arb in e.Rb.Contacts)
            {
                var key = arb.Handle.Data.Key;
                if (key.Key1 == s.ShapeId || key.Key2 == s.ShapeId) _arbiterScratch.Add(arb);
            }
            foreach (var arb in _arbiterScratch) _jw.Remove(arb);
            _arbiterScratch.Clear();
            EndPairsOf(c, contacts: true, triggers: false, keepTriggerPairsWithTriggers: false);
        }
        else
        {
            // The flag is already false here, so a pair survives only if the other collider is a
            // trigger.
            EndPairsOf(c, contacts: false, triggers: true, keepTriggerPairsWithTriggers: true);
            if (!e.IsStatic) e.Rb.SetActivationState(true);
        }
    }
}
