namespace Doorbound.Engine.Physics;

/// <summary>A touching (or overlapping) pair of colliders tracked from step to step; pooled.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public readonly ContactPoints Points = new();
    public Collision? ForA, ForB;
    /// <summary>The step in which the pair was last seen touching.</summary>
    public long Seen;
    /// <summary>Its begin callback has been sent.</summary>
    public bool Begun;
    /// <summary>Ended (callbacks sent) and waiting to go back to the pool.</summary>
    public bool Ended;
    /// <summary>Its place in the pair table, which fixes the order of its callbacks.</summary>
    public int Slot;
    /// <summary>Counts the pair's uses from the pool, so that a kept reference can tell it was reused.</summary>
    public int Life;
    /// <summary>Both bodies sleep: the contact is kept as it was and counts as seen until one of them wakes.</summary>
    public bool Resting;
    /// <summary>On the list of kept pairs whose stays reach a listener.</summary>
    public bool Heard;
    /// <summary>The step in which the pair was last put on the step's dispatch list (no pair goes on twice).</summary>
    public long Listed;
    /// <summary>The simulation contact's two shape ids the pair was last found by (0: none).</summary>
    public ulong ContactKey;
    /// <summary>Whether A's shape is on the contact's body 1 (the solver's normal points away from it).</summary>
    public bool AOnBody1;

    public static ulong Key(Collider a, Collider b)
    {
        uint x = (uint)a.Id, y = (uint)b.Id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}

/// <summary>A reference to a pair that stays valid only while the pair is not reused from the pool.</summary>
internal readonly record struct PairRef(ContactPair Pair, int Life)
{
    /// <summary>The pair, if it is still the one referred to and still tracked.</summary>
    public ContactPair? Current => Pair.Life == Life && !Pair.Ended ? Pair : null;
}
