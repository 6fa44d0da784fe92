namespace Doorbound.Engine.Objects;

/// <summary>
/// The components of one world that override one frame callback, in registration order: a pass walks only
/// these. Destroyed ones are dropped at the end of the frame, so indices hold while a pass runs.
/// </summary>
internal sealed class PassList
{
    private static readonly Predicate<Component> IsGone = c => c.State == ComponentState.Destroyed;
    private readonly List<Component> _items = new();

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    public void Add(Component c) => _items.Add(c);

    public void DropDestroyed() => _items.RemoveAll(IsGone);
}
