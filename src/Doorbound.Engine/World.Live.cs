using Doorbound.Engine.Objects;

namespace Doorbound.Engine;

public sealed partial class World
{
    private readonly Dictionary<Type, LiveIndex> _live = new();
    private readonly List<LiveIndex> _liveList = new();

    // Goes up whenever the world's objects change in a way a search could see: an object or component comes or
    // goes, an object moves in the hierarchy, or turns on or off.
    internal long Structure { get; private set; }

    internal void StructureChanged() => Structure++;

    /// <summary>
    /// Every component of type T on the active objects, in hierarchy order, kept up to date as objects come and go:
    /// what FindAll&lt;T&gt;() finds, without the search. The same index is returned for T each time.
    /// </summary>
    public LiveComponents<T> Live<T>() where T : class
    {
        if (_live.TryGetValue(typeof(T), out var known)) return (LiveComponents<T>)known;
        var index = new LiveComponents<T>(this, _roots);
        _live.Add(typeof(T), index);
        _liveList.Add(index);
        return index;
    }

    // A component became part of the world: the indexes of its kinds take it in.
    internal void Joined(Component c)
    {
        StructureChanged();
        for (int i = 0; i < _liveList.Count; i++) _liveList[i].Offer(c);
    }
}
