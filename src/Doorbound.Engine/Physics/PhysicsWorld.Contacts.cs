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
    private readonly PairTable _contacts = new();
    private readonly PairTable _triggers = new();
    private readonly List<ContactPair> _dispatch = new();
    private readonly List<ContactPair> _pool = new();
    private readonly List<ContactPair> _toPool = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<Collider> _triggerList = new();
    private bool _triggersChanged;
    private int _dispatching;

    // Contacts that moved since the last step are read again; resting ones are kept as they were.
    private readonly List<ContactPair> _touched = new();
    private readonly List<ContactPair> _woken = new();
    private List<PairRef> _live = new(), _liveNext = new();
    private readonly List<PairRef> _restingHeard = new();
    private List<BodyEntry> _awake = new(), _awakeNext = new();
    private long _reads;
    private int _heardFor = -1;

    /// <summary>Number of collider pairs touching after the last step.</summary>
    public int ContactPairCount => _contacts.Count;

    /// <summary>Number of trigger overlaps after the last step.</summary>
    public int TriggerPairCount => _triggers.Count;

    /// <summary>
    /// Reads the touching shape pairs at the end of the step's last substep, while they are current. Awake
    /// contacts are read every step. A contact whose bodies both sleep cannot change: it is read once, when
    /// they fall asleep, and then kept (and counted as touching) until one of them wakes.
    /// </summary>
    private void CollectContacts()
    {
        _reads++;
        bool fellAsleep = false;
        _awakeNext.Clear();
        CollectAwake(_awakeNext, ++_listStamp);
        for (int i = 0; i < _awakeNext.Count; i++)
        {
            var e = _awakeNext[i];
            if (e.AwakeAt != _reads - 1) Woke(e);
            e.AwakeAt = _reads;
        }
        for (int i = 0; i < _awake.Count; i++)
            if (_awake[i].AwakeAt != _reads) { fellAsleep = true; break; }
        (_awake, _awakeNext) = (_awakeNext, _awake);

        // The raw contact spans allocate nothing, unlike the per-body sets.
        var active = _jw.RawData.ActiveContacts;
        for (int i = 0; i < active.Length; i++) Read(ref active[i], resting: false);
        if (fellAsleep)
        {
            var sleeping = _jw.RawData.InactiveContacts;
            for (int i = 0; i < sleeping.Length; i++) Read(ref sleeping[i], resting: true);
        }
    }

    private void Read(ref ContactData cd, bool resting)
    {
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0) return;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        ulong contactKey = (k1 | k2) <= uint.MaxValue ? (k1 << 32) | k2 : 0;
        if (contactKey == 0 || !_pairOfContact.TryGetValue(contactKey, out var pair))
        {
            if (!_byShape.TryGetValue(k1, out var c1) || !_byShape.TryGetValue(k2, out var c2)) return;
            if (c1.Entry is not { } e1 || c2.Entry is not { }) return;
            // c1 on body 1 when the key says so; otherwise swap.
            if (!Unsafe.AreSame(ref e1.Rb.Data, ref b1)) (c1, c2) = (c2, c1);
            pair = GetPair(_contacts, c1, c2);
            pair.AOnBody1 = pair.A == c1;
            if (contactKey != 0)
            {
                pair.ContactKey = contactKey;
                _pairOfContact[contactKey] = pair;
            }
        }
        if (pair.Resting)
        {
            if (resting) return;
            pair.Resting = false;
        }
        pair.Seen = _step;
        if (pair.Listed != _step)
        {
            pair.Listed = _step;
            _touched.Add(pair);
        }
        var points = pair.Points;
        points.Clear();
        var p1 = b1.Position;
        var p2 = b2.Position;
        // The solver's normal points from body 1 toward body 2; the points are kept as the pair's A sees them.
        bool aOnBody1 = pair.AOnBody1;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) AddPoint(in cd.Contact0, p1, p2, aOnBody1, points);
        if ((cd.UsageMask & ContactData.MaskContact1) != 0) AddPoint(in cd.Contact1, p1, p2, aOnBody1, points);
        if ((cd.UsageMask & ContactData.MaskContact2) != 0) AddPoint(in cd.Contact2, p1, p2, aOnBody1, points);
        if ((cd.UsageMask & ContactData.MaskContact3) != 0) AddPoint(in cd.Contact3, p1, p2, aOnBody1, points);
        if (resting) Rest(pair, pair.A.Entry!, pair.B.Entry!);
    }

    // The pair each contact of the simulation was found to be, by the contact's two shape ids (body 1's first): a
    // step finds a known contact's pair with one look instead of three. Forgotten whenever a shape goes (its id
    // could then name nothing), and a pair's entry when the pair ends.
    private readonly Dictionary<ulong, ContactPair> _pairOfContact = new(KeyMix.Instance);

    /// <summary>Keeps a pair whose bodies sleep: it wakes with either body, and gets its stays only if someone listens.</summary>
    private void Rest(ContactPair pair, BodyEntry e1, BodyEntry e2)
    {
        pair.Resting = true;
        var r = new PairRef(pair, pair.Life);
        if (!e1.IsStatic) (e1.RestingPairs ??= new()).Add(r);
        if (!e2.IsStatic && e2 != e1) (e2.RestingPairs ??= new()).Add(r);
        if (!pair.Heard && StayListeners.AnyOn(pair))
        {
            pair.Heard = true;
            _restingHeard.Add(r);
        }
    }

    /// <summary>A body woke: its kept pairs are read like any other again (and end if the contact went).</summary>
    private void Woke(BodyEntry e)
    {
        if (e.RestingPairs is not { Count: > 0 } kept) return;
        for (int i = 0; i < kept.Count; i++)
        {
            if (kept[i].Current is not { Resting: true } p) continue;
            p.Resting = false;
            _woken.Add(p);
        }
        kept.Clear();
    }

    private static void AddPoint(in ContactData.Contact k, JVector body1, JVector body2, bool aOnBody1, ContactPoints into)
    {
        var n = ToVec(k.Normal);
        var a = ToVec(body1 + k.RelativePosition1);
        var b = ToVec(body2 + k.RelativePosition2);
        var point = (a + b) * 0.5f;
        float separation = -Vec3.Dot(a - b, n);
        // Each side gets the normal pointing at itself: body 1's side the reverse of the solver's.
        into.Add(new ContactPoint(point, aOnBody1 ? -n : n, separation));
    }

    private ContactPair GetPair(PairTable table, Collider a, Collider b)
    {
        ulong key = ContactPair.Key(a, b);
        if (table.TryGet(key, out var pair)) return pair;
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
        pair.Resting = false;
        pair.Heard = false;
        pair.Listed = 0;
        pair.ContactKey = 0;
        pair.Life++;
        pair.Points.Clear();
        table.Add(key, pair);
        return pair;
    }

    /// <summary>The trigger colliders in entry order, collected again whenever colliders come, go or change kind.</summary>
    private List<Collider> Triggers()
    {
        if (!_triggersChanged) return _triggerList;
        _triggersChanged = false;
        _triggerList.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            var cs = _entries[i].Colliders;
            for (int j = 0; j < cs.Count; j++)
            {
                cs[j].ListedAsTrigger = cs[j].isTrigger;
                if (cs[j].isTrigger) _triggerList.Add(cs[j]);
            }
        }
        return _triggerList;
    }

    /// <summary>Our own overlap pass: every trigger against everything, sleeping, static and kinematic included.</summary>
    private void FindTriggerOverlaps()
    {
        var triggers = Triggers();
        for (int j = 0; j < triggers.Count; j++)
        {
            var t = triggers[j];
            if (!t.isTrigger || t.Shape is not { } ts || t.Entry is not { } e) continue;
            var box = ts.WorldBoundingBox;
            _queryHits.Clear();
            _jw.DynamicTree.Query(_queryHits, box);
            for (int k = 0; k < _queryHits.Count; k++)
            {
                if (_queryHits[k] is not RigidBodyShape os || os == ts) continue;
                if (ColliderShapes.Of(os) is not { } o || o.Entry is not { } oe || oe == e) continue;
                if (!Settings.LayersCollide(t.Owner.Layer, o.Owner.Layer)) continue;
                ulong key = ContactPair.Key(t, o);
                bool knownPair = _triggers.TryGet(key, out var known);
                if (knownPair && known.Seen == _step) continue;
                // Two bodies that stayed where they were since the last step overlap as they did then.
                bool still = Still(e) && Still(oe);
                if (still && knownPair && known.Seen == _step - 1) { known.Seen = _step; continue; }
                if (still && _apart.TryGetValue(key, out long apartAt) && apartAt == _step - 1) { _apart[key] = _step; continue; }
                var ta = e.Rb;
                var ob = oe.Rb;
                if (!NarrowPhase.Overlap(ts, os, ta.Orientation, ob.Orientation, ta.Position, ob.Position))
                {
                    _apart[key] = _step;
                    continue;
                }
                _apart.Remove(key);
                GetPair(_triggers, t, o).Seen = _step;
            }
        }
        _queryHits.Clear();
        // Pairs whose boxes no longer meet are not looked at again: forget them now and then.
        if (_apart.Count > 0 && (_step & 63) == 0)
        {
            _apartStale.Clear();
            foreach (var (key, at) in _apart)
                if (at != _step) _apartStale.Add(key);
            foreach (var key in _apartStale) _apart.Remove(key);
        }
    }

    // Trigger pairs whose boxes meet but whose shapes did not overlap, with the step they were last found apart.
    private readonly Dictionary<ulong, long> _apart = new();
    private readonly List<ulong> _apartStale = new();

    /// <summary>
    /// Whether a body is where it was a step ago, shapes and all: static or asleep or a kinematic body that did not
    /// move, and not placed, moved or given a new shape in this step or the one before.
    /// </summary>
    private bool Still(BodyEntry e)
    {
        if (e.ChangedAt >= _step - 1) return false;
        if (e.IsStatic) return true;
        var rb = e.Rb;
        if (e.IsKinematic) return !e.Moved && rb.Velocity == JVector.Zero && rb.AngularVelocity == JVector.Zero;
        return !rb.IsActive;
    }

    /// <summary>
    /// Begin, stay or end for the pairs that can have news: read this step, live last step, or just woken, plus the
    /// kept pairs that a stay would reach. A kept pair nobody listens to has nothing to say and is passed over.
    /// </summary>
    private void DispatchContacts()
    {
        _dispatch.Clear();
        if ((_touched.Count + _woken.Count + _live.Count) * 4 > _contacts.SlotCount)
        {
            // Most pairs have news: one walk of the table in slot order finds them all. Every pair it holds is read
            // this step, live since the last, just woken, or kept at rest; of the kept ones only those heard.
            _touched.Clear();
            _woken.Clear();
            HeardResting();
            _dispatch.Clear();
            for (int i = 0; i < _contacts.SlotCount; i++)
                if (_contacts[i] is { } p && (p.Listed == _step || !p.Resting))
                {
                    p.Listed = _step;
                    _dispatch.Add(p);
                }
        }
        else
        {
            for (int i = 0; i < _touched.Count; i++) _dispatch.Add(_touched[i]);
            _touched.Clear();
            for (int i = 0; i < _woken.Count; i++) List(_woken[i]);
            _woken.Clear();
            for (int i = 0; i < _live.Count; i++)
                if (_live[i].Current is { } p) List(p);
            HeardResting();
            InSlotOrder(_contacts);
        }
        if (_dispatch.Count == 0)
        {
            _live.Clear();
            return;
        }
        _liveNext.Clear();
        Dispatch(_contacts, contact: true);
        (_live, _liveNext) = (_liveNext, _live);
    }

    private void List(ContactPair p)
    {
        if (p.Listed == _step) return;
        p.Listed = _step;
        _dispatch.Add(p);
    }

    /// <summary>Adds the kept pairs that a stay reaches; who listens is looked at again whenever a component went live.</summary>
    private void HeardResting()
    {
        int changes = World.Life.LiveChanges;
        if (changes != _heardFor)
        {
            _heardFor = changes;
            for (int i = 0; i < _restingHeard.Count; i++)
                if (_restingHeard[i].Current is { } was) was.Heard = false;
            _restingHeard.Clear();
            for (int i = 0; i < _contacts.SlotCount; i++)
                if (_contacts[i] is { Resting: true } p && StayListeners.AnyOn(p))
                {
                    p.Heard = true;
                    _restingHeard.Add(new PairRef(p, p.Life));
                }
        }
        int kept = 0;
        for (int i = 0; i < _restingHeard.Count; i++)
        {
            var current = _restingHeard[i].Current;
            if (current is not { Resting: true } p)
            {
                if (current is not null) current.Heard = false;
                continue;
            }
            _restingHeard[kept++] = _restingHeard[i];
            List(p);
        }
        _restingHeard.RemoveRange(kept, _restingHeard.Count - kept);
    }

    /// <summary>Puts the dispatch list in the table's slot order: by walking the slots when most are listed, else by sorting.</summary>
    private void InSlotOrder(PairTable table)
    {
        if (_dispatch.Count < 2) return;
        if (_dispatch.Count * 4 > table.SlotCount)
        {
            _dispatch.Clear();
            for (int i = 0; i < table.SlotCount; i++)
                if (table[i] is { } p && p.Listed == _step) _dispatch.Add(p);
        }
        else _dispatch.Sort(BySlot);
    }

    private static readonly Comparison<ContactPair> BySlot = static (a, b) => a.Slot.CompareTo(b.Slot);

    private void DispatchTriggers()
    {
        if (_triggers.Count == 0) return;
        _dispatch.Clear();
        for (int i = 0; i < _triggers.SlotCount; i++)
            if (_triggers[i] is { } p) _dispatch.Add(p);
        Dispatch(_triggers, contact: false);
    }

    /// <summary>Begin or stay for every listed pair seen this step (or kept at rest), end for the others; callbacks may change colliders.</summary>
    private void Dispatch(PairTable table, bool contact)
    {
        _dispatching++;
        try
        {
            for (int i = 0; i < _dispatch.Count; i++)
            {
                var p = _dispatch[i];
                if (p.Ended) continue;
                if (p.Seen != _step && !p.Resting)
                {
                    EndPair(table, p, contact);
                    continue;
                }
                bool begin = !p.Begun;
                p.Begun = true;
                if (contact) SendCollision(p, begin ? Kind.Begin : Kind.Stay);
                else SendTrigger(p, begin ? Kind.Begin : Kind.Stay);
            }
        }
        finally { _dispatching--; }
        if (contact)
            for (int i = 0; i < _dispatch.Count; i++)
                if (_dispatch[i] is { Ended: false, Resting: false } p) _liveNext.Add(new PairRef(p, p.Life));
        _dispatch.Clear();
    }

    /// <summary>Ends the pairs of a collider now, with their callbacks.</summary>
    private void EndPairsOf(Collider c, bool contacts, bool triggers, bool keepTriggerPairsWithTriggers)
    {
        _endScratch.Clear();
        if (contacts)
            for (int i = 0; i < _contacts.SlotCount; i++)
                if (_contacts[i] is { } p && (p.A == c || p.B == c)) _endScratch.Add(p);
        int split = _endScratch.Count;
        if (triggers)
            for (int i = 0; i < _triggers.SlotCount; i++)
                if (_triggers[i] is { } p && (p.A == c || p.B == c) && !(keepTriggerPairsWithTriggers && (p.A.isTrigger || p.B.isTrigger)))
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

    private void EndPair(PairTable table, ContactPair p, bool contact)
    {
        table.Remove(p);
        if (p.ContactKey != 0 && _pairOfContact.TryGetValue(p.ContactKey, out var known) && known == p) _pairOfContact.Remove(p.ContactKey);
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

    private static Passes Callback(Kind kind, bool contact) => (kind, contact) switch
    {
        (Kind.Begin, true) => Passes.CollisionBegin,
        (Kind.Stay, true) => Passes.CollisionStay,
        (Kind.End, true) => Passes.CollisionEnd,
        (Kind.Begin, false) => Passes.TriggerBegin,
        (Kind.Stay, false) => Passes.TriggerStay,
        _ => Passes.TriggerEnd,
    };

    private void SendCollision(ContactPair p, Kind kind)
    {
        var forA = p.ForA ??= new Collision(p.B, p.B.HitObject, p.Points.ForA);
        forA.Collider = p.B;
        forA.Object = p.B.HitObject;
        var forB = p.ForB ??= new Collision(p.A, p.A.HitObject, p.Points.ForB);
        forB.Collider = p.A;
        forB.Object = p.A.HitObject;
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
        var wanted = Callback(kind, collision is not null);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component whose type does not override the callback would do nothing with it.
            if ((c.Passes & wanted) == 0 || !c.IsLive) continue;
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
