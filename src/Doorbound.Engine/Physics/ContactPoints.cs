namespace Doorbound.Engine.Physics;

/// <summary>
/// A pair's contact points, written once per step as the first collider of the pair sees them (normals toward
/// it). Each side reads them through its own view, the other side's with the normals turned around, so a step
/// writes every point once instead of once per side.
/// </summary>
internal sealed class ContactPoints
{
    private readonly ContactPoint[] _points = new ContactPoint[4];

    public ContactPoints()
    {
        ForA = new Side(this, flip: false);
        ForB = new Side(this, flip: true);
    }

    /// <summary>The points as the pair's first collider sees them.</summary>
    public IReadOnlyList<ContactPoint> ForA { get; }

    /// <summary>The points as the pair's second collider sees them: the same points, normals turned around.</summary>
    public IReadOnlyList<ContactPoint> ForB { get; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a point with its normal pointing toward the first collider (a contact has four at most).</summary>
    public void Add(in ContactPoint forA)
    {
        if (Count < _points.Length) _points[Count++] = forA;
    }

    private sealed class Side(ContactPoints points, bool flip) : IReadOnlyList<ContactPoint>
    {
        public int Count => points.Count;

        public ContactPoint this[int index]
        {
            get
            {
                if ((uint)index >= (uint)points.Count) throw new ArgumentOutOfRangeException(nameof(index));
                var p = points._points[index];
                return flip ? p with { Normal = -p.Normal } : p;
            }
        }

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < points.Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
