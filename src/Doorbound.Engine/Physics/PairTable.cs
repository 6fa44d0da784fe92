namespace Doorbound.Engine.Physics;

/// <summary>
/// The tracked pairs of one kind, looked up by collider pair and walked in slot order: a freed slot is
/// the next one taken (last freed, first reused), so the walking order is the one a dictionary gives and
/// the callbacks go out in the order they always have.
/// </summary>
internal sealed class PairTable
{
    private readonly Dictionary<ulong, ContactPair> _byKey = new(KeyMix.Instance);
    private readonly List<ContactPair?> _slots = new();
    private readonly Stack<int> _free = new();

    /// <summary>Number of pairs held.</summary>
    public int Count => _byKey.Count;

    /// <summary>Number of slots, held or free: the bound of a walk by slot.</summary>
    public int SlotCount => _slots.Count;

    /// <summary>The pair in a slot, or null for a free one.</summary>
    public ContactPair? this[int slot] => _slots[slot];

    public bool TryGet(ulong key, out ContactPair pair) => _byKey.TryGetValue(key, out pair!);

    /// <summary>Holds pair under key in the slot freed last, or in a new one.</summary>
    public void Add(ulong key, ContactPair pair)
    {
        _byKey.Add(key, pair);
        if (_free.Count > 0)
        {
            pair.Slot = _free.Pop();
            _slots[pair.Slot] = pair;
        }
        else
        {
            pair.Slot = _slots.Count;
            _slots.Add(pair);
        }
    }

    /// <summary>Lets go of a held pair; its slot is the next one taken.</summary>
    public void Remove(ContactPair pair)
    {
        if (!_byKey.Remove(ContactPair.Key(pair.A, pair.B))) return;
        _slots[pair.Slot] = null;
        _free.Push(pair.Slot);
    }
}

/// <summary>
/// Hashes a pair key well. The default hash of a 64-bit key XORs its halves, which for two collider ids is
/// id1 ^ id2: neighbours in creation order (a box on the box below it) share a handful of values, and
/// lookups in a large heap walk long chains.
/// </summary>
internal sealed class KeyMix : IEqualityComparer<ulong>
{
    public static readonly KeyMix Instance = new();

    public bool Equals(ulong a, ulong b) => a == b;

    public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
