using System.Collections.Immutable;

namespace Doorbound.Editor.Model;

/// <summary>
/// A level as the editor holds it: its objects in file order (the order matters to the physics: ground before what
/// stands on it). Immutable, so the undo history keeps every state of the session for the cost of what changed.
/// </summary>
public sealed record Level(ImmutableList<Piece> Pieces)
{
    /// <summary>A level with nothing in it.</summary>
    public static readonly Level Empty = new(ImmutableList<Piece>.Empty);

    /// <summary>The piece with this id, or null.</summary>
    public Piece? Find(int id) => Pieces.FirstOrDefault(p => p.Id == id);

    /// <summary>The piece with this object name, or null.</summary>
    public Piece? Named(string name) => Pieces.FirstOrDefault(p => p.Name == name);

    /// <summary>The id the next new piece gets.</summary>
    public int NextId => Pieces.IsEmpty ? 1 : Pieces.Max(p => p.Id) + 1;

    /// <summary>The level with a piece replaced (by id).</summary>
    public Level With(Piece piece)
    {
        int i = Pieces.FindIndex(p => p.Id == piece.Id);
        return i < 0 ? this : this with { Pieces = Pieces.SetItem(i, piece) };
    }

    /// <summary>The level without the piece of this id.</summary>
    public Level Without(int id)
    {
        int i = Pieces.FindIndex(p => p.Id == id);
        return i < 0 ? this : this with { Pieces = Pieces.RemoveAt(i) };
    }

    /// <summary>
    /// A name no piece has yet: the wanted one, else with the lowest number after it that is free ("Wall", "Wall 2").
    /// Every name along a solution's or a link's path must be unique, so two pieces never share one.
    /// </summary>
    public string FreeName(string wanted)
    {
        if (Named(wanted) is null) return wanted;
        for (int n = 2; ; n++)
            if (Named($"{wanted} {n}") is null) return $"{wanted} {n}";
    }
}
