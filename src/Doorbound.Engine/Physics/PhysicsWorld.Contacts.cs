using System.Runtime.CompilerServices;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Doorbound.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ulong, ContactPair> _contacts = new();
    private readonly Dictionary<ulong, ContactPair> _triggers = new();
    private readonly List<ContactPair> _dispatch = new();
    private readonly List<ContactPair> _pool = new();
    private readonly List<ContactPair> _toPool = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private int _dispatching;

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int ContactPairCount => _contacts.Count;

    /// <summary>Number of trigger overlaps after the last step.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>Reads the touching shape pairs at the end of the step's last substep, while they are current.</summary>
    private void CollectContacts()
    {
        // The raw contact span (active and sleeping pairs) allocates nothing, unlike the per-body sets.
        var all = _jw.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var c1) || !_byShape.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.Entry is not { } e1 || c2.Entry is not { } e2) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            // c1 on body 1 when the key says so; otherwise swap.
            if (!Unsafe.AreSame(ref e1.Rb.Data, ref b1)) (c1, c2) = (c2, c1);
            var pair = GetPair(_contacts, c1, c2);
            pair.Seen = _step;
            var own1 = pair.A == c1 ? pair.PointsA : pair.PointsB;
            var own2 = pair.A == c1 ? pair.PointsB : pair.PointsA;
            own1.Clear();
            own2.Clear();
            var p1 = b1.Position;
            var p2 = b2.Position;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) AddPoint(in cd.Contact0, p1, p2, own1, own2);
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) AddPoint(in cd.Contact1, p1, p2, own1, own2);
            if ((cd.UsageMask & ContactData.MaskContact2) != 0) AddPoint(in cd.Contact2, p1, p2, own1, own2);
            if ((cd.UsageMask & ContactData.MaskContact3) != 0) AddPoint(in cd.Contact3, p1, p2, own1, own2);
        }
    }

    private static void AddPoint(in ContactData.Contact k, JVector body1, JVector body2, List<ContactPoint> for1, List<ContactPoint> for2)
    {
        // The solver's normal points from body 1 toward body 2; each side gets it pointing at itself.
        var n = ToVec(k.Normal);
        var a = ToVec(body1 + k.RelativePosition1);
        var b = ToVec(body2 + k.RelativePosition2);
        var point = (a + b) * 0.5f;
        float separation = -Vec3.Dot(a - b, n);
        for1.Add(new ContactPoint(point, -n, separation));
        for2.Add(new ContactPoint(point, n, separation));
    }

    private ContactPair GetPair(Dictionary<ulong, ContactPair> map, Collider a, Collider b)
    {
        ulong key = ContactPair.Key(a, b);
        if (map.TryGetValue(key, out var pair)) return pair;
        if (_pool.Count > 0)
        {
            pair = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
        }
        else pair = new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Begun = false;
        pair.Ended = false;
        pair.PointsA.Clear();
        pair.PointsB.Clear();
        map[key] = pair;
        return pair;
    }

    /// <summary>Our own overlap pass: every trigger against everything, sleeping, static and kinematic included.</summary>
    private void FindTriggerOverlaps()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            for (int j = 0; j < e.Colliders.Count; j++)
            {
                var t = e.Colliders[j];
                if (!t.isTrigger || t.Shape is not { } ts) continue;
                var box = ts.WorldBoundingBox;
                _queryHits.Clear();
                _jw.DynamicTree.Query(_queryHits, box);
                for (int k = 0; k < _queryHits.Count; k++)
                {
                    if (_queryHits[k] is not RigidBodyShape os || os == ts) continue;
                    if (!_byShape.TryGetValue(os.ShapeId, out var o) || o.Entry is not { } oe || oe == e) continue;
                    if (!Settings.LayersCollide(t.Owner.Layer, o.Owner.Layer)) continue;
                    if (_triggers.TryGetValue(ContactPair.Key(t, o), out var known) && known.Seen == _step) continue;
                    var ta = e.Rb;
                    var ob = oe.Rb;
                    if (!NarrowPhase.Overlap(ts, os, ta.Orientation, ob.Orientation, ta.Position, ob.Position)) continue;
                    GetPair(_triggers, t, o).Seen = _step;
                }
            }
        }
        _queryHits.Clear();
    }

    private void DispatchContacts() => Dispatch(_contacts, contact: true);

    private void DispatchTriggers() => Dispatch(_triggers, contact: false);

    /// <summary>Begin or stay for every pair seen this step, end for the others; from a snapshot, so callbacks may change colliders.</summary>
    private void Dispatch(Dictionary<ulong, ContactPair> map, bool contact)
    {
        if (map.Count == 0) return;
        Snapshot(map);
        _dispatching++;
        try
        {
            for (int i = 0; i < _dispatch.Count; i++)
            {
                var p = _dispatch[i];
                if (p.Ended) continue;
                if (p.Seen != _step)
                {
                    EndPair(map, p, contact);
                    continue;
                }
                bool begin = !p.Begun;
                p.Begun = true;
                if (contact) SendCollision(p, begin ? Kind.Begin : Kind.Stay);
                else SendTrigger(p, begin ? Kind.Begin : Kind.Stay);
            }
        }
        finally { _dispatching--; }
        _dispatch.Clear();
    }

    private void Snapshot(Dictionary<ulong, ContactPair> map)
    {
        _dispatch.Clear();
        foreach (var p in map.Values) _dispatch.Add(p);
    }

    /// <summary>Ends the pairs of a collider now, with their callbacks.</summary>
    private void EndPairsOf(Collider c, bool contacts, bool triggers, bool keepTriggerPairsWithTriggers)
    {
        _endScratch.Clear();
        if (contacts)
            foreach (var p in _contacts.Values)
                if (p.A == c || p.B == c) _endScratch.Add(p);
        int split = _endScratch.Count;
        if (triggers)
            foreach (var p in _triggers.Values)
                if ((p.A == c || p.B == c) && !(keepTriggerPairsWithTriggers && (p.A.isTrigger || p.B.isTrigger)))
                    _endScratch.Add(p);
        if (_endScratch.Count == 0) return;
        // The callbacks may end further pairs; work from a copy.
        var list = _endScratch.ToArray();
        _endScratch.Clear();
        for (int i = 0; i < list.Length; i++)
            if (!list[i].Ended) EndPair(i < split ? _contacts : _triggers, list[i], contact: i < split);
        FlushPool();
    }

    private readonly List<ContactPair> _endScratch = new();

    private void EndPair(Dictionary<ulong, ContactPair> map, ContactPair p, bool contact)
    {
        map.Remove(ContactPair.Key(p.A, p.B));
        p.Ended = true;
        _toPool.Add(p);
        if (!p.Begun) return;
        if (contact) SendCollision(p, Kind.End);
        else SendTrigger(p, Kind.End);
    }

    private void FlushPool()
    {
        if (_dispatching > 0 || _toPool.Count == 0) return;
        foreach (var p in _toPool)
        {
            p.A = null!;
            p.B = null!;
            if (p.ForA is { } fa) { fa.Collider = null!; fa.Object = null!; }
            if (p.ForB is { } fb) { fb.Collider = null!; fb.Object = null!; }
            _pool.Add(p);
        }
        _toPool.Clear();
    }

    private enum Kind { Begin, Stay, End }

    private void SendCollision(ContactPair p, Kind kind)
    {
        var forA = p.ForA ??= new Collision(p.B, p.B.HitObject, p.PointsA);
        forA.Collider = p.B;
        forA.Object = p.B.HitObject;
        forA.Contacts = p.PointsA;
        var forB = p.ForB ??= new Collision(p.A, p.A.HitObject, p.PointsB);
        forB.Collider = p.A;
        forB.Object = p.A.HitObject;
        forB.Contacts = p.PointsB;
        SendToSide(p.A, kind, forA, null);
        SendToSide(p.B, kind, forB, null);
    }

    private void SendTrigger(ContactPair p, Kind kind)
    {
        var a = p.A;
        var b = p.B;
        SendToSide(a, kind, null, b);
        SendToSide(b, kind, null, a);
    }

    /// <summary>Calls every live component on the collider's body object and on its own object.</summary>
    private void SendToSide(Collider side, Kind kind, Collision? collision, Collider? other)
    {
        var bodyObject = side.Body?.Owner;
        if (bodyObject is not null) SendToObject(bodyObject, kind, collision, other);
        if (side.Owner != bodyObject) SendToObject(side.Owner, kind, collision, other);
    }

    private void SendToObject(SceneObject o, Kind kind, Collision? collision, Collider? other)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            if (collision is not null)
            {
                switch (kind)
                {
                    case Kind.Begin: World.Invoke(c, nameof(Component.OnCollisionBegin), collision, static (x, k) => x.OnCollisionBegin(k)); break;
                    case Kind.Stay: World.Invoke(c, nameof(Component.OnCollisionStay), collision, static (x, k) => x.OnCollisionStay(k)); break;
                    default: World.Invoke(c, nameof(Component.OnCollisionEnd), collision, static (x, k) => x.OnCollisionEnd(k)); break;
                }
            }
            else
            {
                switch (kind)
                {
                    case Kind.Begin: World.Invoke(c, nameof(Component.OnTriggerBegin), other!, static (x, k) => x.OnTriggerBegin(k)); break;
                    case Kind.Stay: World.Invoke(c, nameof(Component.OnTriggerStay), other!, static (x, k) => x.OnTriggerStay(k)); break;
                    default: World.Invoke(c, nameof(Component.OnTriggerEnd), other!, static (x, k) => x.OnTriggerEnd(k)); break;
                }
            }
        }
    }
}
