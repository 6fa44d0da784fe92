using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Time;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Doorbound.Engine.Physics;

/// <summary>
/// The world's rigid-body simulation: bodies and colliders register themselves, each fixed step
/// places what code moved, simulates, writes dynamic bodies back to their transforms and sends the
/// contact and trigger callbacks. Also answers ray casts.
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    private readonly JWorld _jw;
    private readonly List<BodyEntry> _entries = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly HashSet<SceneObject> _written = new();
    private bool _hooked;
    private long _step;

    /// <summary>A simulation with the given (or default) project settings.</summary>
    public PhysicsWorld(PhysicsSettings? settings = null)
    {
        PhysicsWarmUp.Wait();
        Settings = settings ?? new PhysicsSettings();
        _jw = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _jw.BroadPhaseFilter = new LayerFilter(this);
        _jw.PreStep += _ => _substep = 0;
        _jw.PostSubStep += _ => { if (++_substep == _jw.SubstepCount) CollectContacts(); };
        _pre = RayPre;
        _post = RayPost;
        _postAll = RayPostAll;
    }

    /// <summary>The project settings: layer matrix and whether rays report triggers.</summary>
    public PhysicsSettings Settings { get; set; }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vec3 Gravity
    {
        get => ToVec(_jw.Gravity);
        set { if (value.IsFinite) _jw.Gravity = ToJ(value); else World.Log.Error($"physics gravity {value} is not a number; ignored"); }
    }

    /// <summary>Step on Jitter2's worker threads (results are the same either way).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Whether resting bodies may fall asleep (they wake on any write or touch).</summary>
    public bool AllowSleeping
    {
        get => _jw.AllowDeactivation;
        set => _jw.AllowDeactivation = value;
    }

    /// <summary>Number of simulated bodies, static geometry included.</summary>
    public int BodyCount => _entries.Count;

    private int _substep;

    private void Hook()
    {
        if (_hooked) return;
        _hooked = true;
        World.TransformWritten += o => _written.Add(o);
    }

    // ---- the step ----

    /// <summary>One physics step: placements, moves, simulation, write-back, then contact and trigger callbacks.</summary>
    public override void FixedStep(float dt)
    {
        Hook();
        FlushWrites();
        _step++;
        GatherToPrepare();
        for (int i = 0; i < _work.Count; i++) PrepareEntry(_work[i], dt);

        _jw.Step(dt, MultiThreaded);

        GatherToWriteBack();
        for (int i = 0; i < _work.Count; i++) WriteBack(_work[i]);
        _work.Clear();
        FindTriggerOverlaps();
        DispatchContacts();
        DispatchTriggers();
        FlushPool();
    }

    private void PrepareEntry(BodyEntry e, float dt)
    {
        for (int j = 0; j < e.Colliders.Count; j++)
        {
            var c = e.Colliders[j];
            if (c.ReadParams() != c.BuiltParams) Rebuild(c);
            if (c.isTrigger != c.ListedAsTrigger) _triggersChanged = true;
        }
        if (e.Component is not { } b) return;
        var rb = e.Rb;
        if (b.isKinematic)
        {
            if (e.MoveTarget is null && e.MoveTurn is null)
            {
                if (e.Moved) { rb.Velocity = JVector.Zero; rb.AngularVelocity = JVector.Zero; e.Moved = false; }
                // Follow the transform, also when an ancestor moved it without a code write.
                var o = e.Object;
                Vec3 p = o.Position;
                Quat q = o.Rotation;
                if (p != e.SyncedPosition || q != e.SyncedRotation) Place(e);
                else if (rb.Velocity != JVector.Zero || rb.AngularVelocity != JVector.Zero)
                {
                    rb.Velocity = JVector.Zero;
                    rb.AngularVelocity = JVector.Zero;
                }
                return;
            }
            // A move within the step: the velocity that arrives exactly, zeroed again next step.
            var target = e.MoveTarget ?? ToVec(rb.Position);
            rb.Velocity = ToJ((target - ToVec(rb.Position)) / dt);
            if (e.MoveTurn is { } turn)
            {
                var delta = (turn * ToQuat(rb.Orientation).Inverse).Normalized;
                if (delta.W < 0) delta = new Quat(-delta.X, -delta.Y, -delta.Z, -delta.W);
                float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
                float angle = 2 * MathF.Atan2(sinHalf, delta.W);
                rb.AngularVelocity = sinHalf < 1e-9f ? JVector.Zero
                    : ToJ(new Vec3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt));
            }
            else rb.AngularVelocity = JVector.Zero;
            rb.SetActivationState(true);
            e.Moved = true;
            return;
        }
        if (e.MoveTarget is not null || e.MoveTurn is not null)
        {
            // A dynamic body asked to move is put there at the start of the step.
            if (e.MoveTarget is { } t) rb.Position = ToJ(t);
            if (e.MoveTurn is { } r) rb.Orientation = ToJQ(r);
            e.ChangedAt = _step;
            e.MoveTarget = null;
            e.MoveTurn = null;
            UpdateBounds(e);
            rb.SetActivationState(true);
        }
    }

    private void WriteBack(BodyEntry e)
    {
        if (e.Component is not { } b) return;
        var rb = e.Rb;
        if (b.isKinematic)
        {
            if (!e.Moved) return;
            e.MoveTarget = null;
            e.MoveTurn = null;
        }
        // A sleeping body keeps its pose, but under a parent its transform is relative: the parent may have
        // moved, so it is written back too, or it would be carried along with the parent.
        else if (!rb.IsActive && e.Object.Parent is null) return;
        Vec3 p = ToVec(rb.Position);
        Quat q = ToQuat(rb.Orientation);
        if (!p.IsFinite || !q.IsFinite) return;
        var o = e.Object;
        if (o.Parent is null) o.SetLocalRaw(p, q);
        else o.SetLocalRaw(o.Parent.WorldToLocal.MultiplyPoint(p), (o.Parent.Rotation.Inverse * q).Normalized);
        if (b.isKinematic)
        {
            e.SyncedPosition = o.Position;
            e.SyncedRotation = o.Rotation;
        }
    }

    // ---- placements from code ----

    private void FlushWrites()
    {
        if (_written.Count == 0) return;
        // Only what sits at or under a written object can have changed: walk those subtrees, then go in entry order.
        long stamp = ++_listStamp;
        _work.Clear();
        _colliderWork.Clear();
        foreach (var o in _written)
            if (!IsUnderWritten(o.Parent, null)) GatherWritten(o, stamp);
        _written.Clear();
        SortByOrder(_work, stamp);
        for (int i = 0; i < _work.Count; i++)
        {
            var e = _work[i];
            Place(e);
            Classify(e);
        }
        _work.Clear();
        // Colliders whose place, scale or owning body changed with the write.
        _colliderWork.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        for (int i = 0; i < _colliderWork.Count; i++)
        {
            var c = _colliderWork[i].Collider;
            if (c.Entry is not { } e) continue;
            var want = c.FindBody();
            if (want?.Entry != (e.IsStatic ? null : e))
            {
                _rehome.Add(c);
                continue;
            }
            if (c.Owner != e.Object || c.Owner.LossyScale != c.BuiltScale) Rebuild(c);
        }
        _colliderWork.Clear();
        if (_rehome.Count > 0)
        {
            foreach (var c in _rehome)
            {
                if (c.Entry is null) continue;
                DetachCollider(c);
                AttachCollider(c);
            }
            _rehome.Clear();
        }
    }

    private void GatherWritten(SceneObject o, long stamp)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case PhysicsBody { Entry: { } be }:
                    Take(be, stamp);
                    break;
                case Collider { Entry: { } ce } c:
                    if (ce.IsStatic && ce.Object == o) Take(ce, stamp);
                    _colliderWork.Add(new ColliderAt(ce.Order, ce.Colliders.IndexOf(c), c));
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) GatherWritten(children[i], stamp);
    }

    /// <summary>A collider with its place in the walk: its entry's order, then its index on that entry.</summary>
    private readonly record struct ColliderAt(long Order, int Index, Collider Collider);

    private readonly List<ColliderAt> _colliderWork = new();

    private readonly List<Collider> _rehome = new();

    private bool IsUnderWritten(SceneObject? o, SceneObject? stopAt)
    {
        for (var x = o; x is not null && x != stopAt; x = x.Parent)
            if (_written.Contains(x)) return true;
        return false;
    }

    private void Place(BodyEntry e)
    {
        var o = e.Object;
        Vec3 p = o.Position;
        Quat q = o.Rotation;
        if (!p.IsFinite || !q.IsFinite)
        {
            World.Log.Error($"physics: '{o.Name}' was placed at {p} {q}, which is not a number; its body keeps its place");
            return;
        }
        var rb = e.Rb;
        rb.Position = ToJ(p);
        rb.Orientation = ToJQ(q);
        e.ChangedAt = _step;
        e.SyncedPosition = p;
        e.SyncedRotation = q;
        if (e.IsKinematic && !e.Moved)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        UpdateBounds(e);
        if (!e.IsStatic) rb.SetActivationState(true);
    }

    private void UpdateBounds(BodyEntry e)
    {
        var shapes = e.Rb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            s.UpdateWorldBoundingBox(0);
            _jw.DynamicTree.Update(s);
        }
    }

    // ---- bodies ----

    internal void AddBody(PhysicsBody b)
    {
        Hook();
        if (b.Entry is not null) return;
        var rb = _jw.CreateRigidBody();
        var e = new BodyEntry(rb, b, b.Owner);
        rb.Tag = e;
        b.Entry = e;
        b.Sim = this;
        Track(e);
        Place(e);
        ApplySettings(b);
        ResetPendingGravity(e);
        if (!b.isKinematic)
        {
            rb.Velocity = ToJ(b.PendingVelocity);
            rb.AngularVelocity = ToJ(b.PendingAngularVelocity);
        }
        // Colliders below that now belong to this body move over to it.
        foreach (var c in b.Owner.GetAllInDescendants<Collider>())
            if (c.Entry is not null && c.Entry != e && c.FindBody() == b)
            {
                DetachCollider(c);
                AttachCollider(c);
            }
        UpdateMass(e);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Entry is not { } e) return;
        var colliders = e.Colliders.ToArray();
        foreach (var c in colliders) DetachCollider(c);
        _jw.Remove(e.Rb);
        Untrack(e);
        b.Entry = null;
        // Colliders still live fall back to a body above, or become static geometry.
        foreach (var c in colliders)
            if (c.IsLive) AttachCollider(c);
    }

    internal void ApplySettings(PhysicsBody b)
    {
        if (b.Entry is not { } e) return;
        var rb = e.Rb;
        var motion = b.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != motion)
        {
            rb.MotionType = motion;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
            ResetPendingGravity(e);
            e.Moved = false;
            e.MoveTarget = null;
            e.MoveTurn = null;
            e.SyncedPosition = b.Owner.Position;
            e.SyncedRotation = b.Owner.Rotation;
            UpdateMass(e);
        }
        Classify(e);
        if (rb.AffectedByGravity != b.useGravity)
        {
            rb.AffectedByGravity = b.useGravity;
            CorrectPendingGravity(e, b.useGravity);
        }
        float dt = GameClock.FixedStep;
        if (!float.IsFinite(b.drag) || b.drag < 0 || !float.IsFinite(b.angularDrag) || b.angularDrag < 0)
            World.Log.Error($"PhysicsBody on '{b.Owner.Name}': drag {b.drag} / angular drag {b.angularDrag} must be 0 or more; ignored");
        else
            rb.Damping = (b.drag * dt / (1 + b.drag * dt), b.angularDrag * dt / (1 + b.angularDrag * dt));
        var axes = MotionAxes.None;
        if (!b.freezePositionX) axes |= MotionAxes.LinearX;
        if (!b.freezePositionY) axes |= MotionAxes.LinearY;
        if (!b.freezePositionZ) axes |= MotionAxes.LinearZ;
        if (!b.freezeRotationX) axes |= MotionAxes.AngularX;
        if (!b.freezeRotationY) axes |= MotionAxes.AngularY;
        if (!b.freezeRotationZ) axes |= MotionAxes.AngularZ;
        rb.AllowedMotion = axes;
        UpdateMass(e);
        rb.SetActivationState(true);
    }

    private void UpdateMass(BodyEntry e)
    {
        if (e.Component is not { } b) return;
        if (!float.IsFinite(b.mass) || b.mass <= 0)
        {
            if (!_badMass.Contains(b))
            {
                _badMass.Add(b);
                World.Log.Error($"PhysicsBody on '{b.Owner.Name}': mass {b.mass} must be above 0; ignored");
            }
            return;
        }
        _badMass.Remove(b);
        e.Rb.SetMassInertia(b.mass);
    }

    private readonly HashSet<PhysicsBody> _badMass = new();

    /// <summary>
    /// The simulation works out the gravity of the next step ahead of it; when the flag changes, take
    /// that pending share back out (or add it) so the change counts in the very next step.
    /// </summary>
    private void CorrectPendingGravity(BodyEntry e, bool on)
    {
        if (e.Rb.MotionType != MotionType.Dynamic) return;
        ref var data = ref e.Rb.Data;
        var g = _jw.Gravity * (GameClock.FixedStep / _jw.SubstepCount);
        data.DeltaVelocity += on ? g : -g;
    }

    /// <summary>
    /// A force counts in the very next step. The simulation works out a step's velocity change at the end
    /// of the step before, from the forces it holds then, so a force handed to it between steps would only
    /// act one step later; its share goes straight into the change already worked out instead.
    /// </summary>
    internal void AddForce(BodyEntry e, Vec3 force)
    {
        if (e.Rb.MotionType != MotionType.Dynamic) return;
        ref var data = ref e.Rb.Data;
        data.DeltaVelocity += ToJ(force) * (GameClock.FixedStep / _jw.SubstepCount / e.Rb.Mass);
        e.Rb.SetActivationState(true);
    }

    /// <summary>
    /// A body that has not been through a step (new, or just made dynamic) has no gravity worked out ahead for it;
    /// give it the share its flags ask for, so its first step falls like any other and later corrections hold.
    /// </summary>
    private void ResetPendingGravity(BodyEntry e)
    {
        ref var data = ref e.Rb.Data;
        data.DeltaVelocity = e.Rb.MotionType == MotionType.Dynamic && e.Rb.AffectedByGravity
            ? _jw.Gravity * (GameClock.FixedStep / _jw.SubstepCount)
            : JVector.Zero;
    }

    // ---- conversions ----

    internal static JVector ToJ(Vec3 v) => new(v.X, v.Y, v.Z);
    internal static Vec3 ToVec(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJQ(Quat q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quat ToQuat(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Keeps triggers out of contact generation and applies the layer matrix.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape || b is not RigidBodyShape) return true;
            if (ColliderShapes.Of(a) is not { } ca || ColliderShapes.Of(b) is not { } cb) return false;
            if (ca.isTrigger || cb.isTrigger) return false;
            return owner.Settings.LayersCollide(ca.Owner.Layer, cb.Owner.Layer);
        }
    }
}
