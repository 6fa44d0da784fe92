using Jitter2.Dynamics;

namespace Doorbound.Engine.Physics;

/// <summary>
/// The lists that keep a step's cost with what moves: each step prepares and writes back only awake bodies,
/// kinematic ones, bodies asked to move and (written back) dynamic bodies under a parent. Static geometry
/// and sleeping bodies are not walked. Every walk goes in entry (creation) order.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<BodyEntry> _work = new();
    private readonly List<BodyEntry> _kinematic = new();
    private readonly List<BodyEntry> _parented = new();
    private readonly List<BodyEntry> _moves = new();
    private long _listStamp;
    private long _nextOrder;
    private static readonly Comparison<BodyEntry> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private void Track(BodyEntry e)
    {
        e.Order = ++_nextOrder;
        _entries.Add(e);
    }

    private void Untrack(BodyEntry e)
    {
        _entries.Remove(e);
        if (e.InKinematic) { _kinematic.Remove(e); e.InKinematic = false; }
        if (e.InParented) { _parented.Remove(e); e.InParented = false; }
        _moves.Remove(e);
    }

    /// <summary>Puts a body entry on the kinematic or parented list, or takes it off, as its state now asks.</summary>
    private void Classify(BodyEntry e)
    {
        if (e.Component is null) return;
        bool kinematic = e.IsKinematic;
        if (kinematic != e.InKinematic)
        {
            e.InKinematic = kinematic;
            if (kinematic) Insert(_kinematic, e);
            else _kinematic.Remove(e);
        }
        bool parented = !kinematic && e.Object.Parent is not null;
        if (parented != e.InParented)
        {
            e.InParented = parented;
            if (parented) Insert(_parented, e);
            else _parented.Remove(e);
        }
    }

    private static void Insert(List<BodyEntry> list, BodyEntry e)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Order > e.Order) i--;
        list.Insert(i, e);
    }

    /// <summary>A dynamic body asked to move: it is prepared in the next step even while it sleeps.</summary>
    internal void QueueMove(BodyEntry e)
    {
        if (!e.IsKinematic) _moves.Add(e);
    }

    private static void Take(BodyEntry e, long stamp, List<BodyEntry> into)
    {
        if (e.Listed == stamp) return;
        e.Listed = stamp;
        into.Add(e);
    }

    private void Take(BodyEntry e, long stamp) => Take(e, stamp, _work);

    private void TakeAwake(long stamp)
    {
        // Static bodies count as awake until they may sleep; there is nothing to prepare or write back for them.
        var awake = _jw.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
            if (awake[i].Tag is BodyEntry { Component: not null } e) Take(e, stamp);
    }

    /// <summary>Puts a gathered list in entry order: by walking every entry when most are on it, else by sorting.</summary>
    private void SortByOrder(List<BodyEntry> list, long stamp)
    {
        if (list.Count < 2) return;
        if (list.Count * 8 > _entries.Count)
        {
            list.Clear();
            for (int i = 0; i < _entries.Count; i++)
                if (_entries[i].Listed == stamp) list.Add(_entries[i]);
        }
        else list.Sort(ByOrder);
    }

    /// <summary>Before the step: awake, kinematic, asked to move, or with a collider attached since the last step.</summary>
    private void GatherToPrepare()
    {
        long stamp = ++_listStamp;
        _work.Clear();
        TakeAwake(stamp);
        for (int i = 0; i < _kinematic.Count; i++) Take(_kinematic[i], stamp);
        for (int i = 0; i < _moves.Count; i++) if (_moves[i].Component is not null) Take(_moves[i], stamp);
        _moves.Clear();
        for (int i = 0; i < _fresh.Count; i++) if (_fresh[i].Entry is { } e) Take(e, stamp);
        _fresh.Clear();
        SortByOrder(_work, stamp);
    }

    /// <summary>After the step: awake, kinematic, or dynamic under a parent.</summary>
    private void GatherToWriteBack()
    {
        long stamp = ++_listStamp;
        _work.Clear();
        TakeAwake(stamp);
        for (int i = 0; i < _kinematic.Count; i++) Take(_kinematic[i], stamp);
        for (int i = 0; i < _parented.Count; i++) Take(_parented[i], stamp);
        SortByOrder(_work, stamp);
    }
}
