namespace Doorbound.Engine.Physics;

/// <summary>A touching (or overlapping) pair of colliders tracked from step to step; pooled.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public readonly List<ContactPoint> PointsA = new(4), PointsB = new(4);
    public Collision? ForA, ForB;
    /// <summary>The step in which the pair was last seen touching.</summary>
    public long Seen;
    /// <summary>Its begin callback has been sent.</summary>
    public bool Begun;
    /// <summary>Ended (callbacks sent) and waiting to go back to the pool.</summary>
    public bool Ended;

    public static ulong Key(Collider a, Collider b)
    {
        uint x = (uint)a.Id, y = (uint)b.Id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}
