using Doorbound.Engine.Maths;

namespace Doorbound.Editor.Model;

/// <summary>One way a piece can be turned: what the panel calls it and its rotation as Euler degrees.</summary>
public sealed record Orientation(string Label, Vec3 Euler);

/// <summary>What a kind of piece is for in the level, which decides what the editor lets the designer do with it.</summary>
public enum PieceRole
{
    /// <summary>The stage (floor, camera, light): always there, never moved.</summary>
    Stage,

    /// <summary>The level's screen layer: always there, never moved.</summary>
    Interface,

    /// <summary>The win's confetti: it follows the door.</summary>
    Confetti,

    /// <summary>The character, one a level.</summary>
    Character,

    /// <summary>The exit door, one a level.</summary>
    Door,

    /// <summary>Ground to stand on, sized in the panel.</summary>
    Block,

    /// <summary>One end of a portal pair, linked to the other by placing the two in turn.</summary>
    PortalEnd,

    /// <summary>Anything else placed and moved as it is.</summary>
    Thing,
}

/// <summary>
/// A kind of piece the palette offers: its prefab, where its origin stands above the grid point it is put on, the ways
/// it turns (none, or a list stepped through in order), and the settings the panel shows for it.
/// </summary>
public sealed record PieceKind
{
    /// <summary>A short name for code and tests ("wall").</summary>
    public required string Id { get; init; }

    /// <summary>What the palette calls it.</summary>
    public required string Label { get; init; }

    /// <summary>The palette's section ("Level", "Pieces", "Hazards", "Portals", "Enemies"); empty: not offered.</summary>
    public string Group { get; init; } = "";

    /// <summary>The prefab under content/.</summary>
    public required string Prefab { get; init; }

    /// <summary>The name a new piece of this kind gets (a number is added to make it unique).</summary>
    public required string NewName { get; init; }

    /// <summary>What it is in the level.</summary>
    public PieceRole Role { get; init; } = PieceRole.Thing;

    /// <summary>How high its origin stands above the grid point it is put on, so that a wall put on the floor stands on it.</summary>
    public float Footing { get; init; }

    /// <summary>The rotations a turn steps through, the first one a new piece's; empty when turning makes no sense for it.</summary>
    public IReadOnlyList<Orientation> Turns { get; init; } = Array.Empty<Orientation>();

    /// <summary>A new piece's size (blocks), or null to keep the prefab's.</summary>
    public Vec3? NewScale { get; init; }

    /// <summary>The keys a new piece of this kind writes besides its place (a block's walkable top), as "{ ... }" text.</summary>
    public string? NewRest { get; init; }

    /// <summary>Whether it is ground that others stand on: it goes before them in the file, so their landing on it is exact.</summary>
    public bool Ground { get; init; }

    /// <summary>Whether the piece is dragged along a rail (a MoveAxis on its root) whose axis and ends have handles.</summary>
    public bool HasRail { get; init; }

    /// <summary>The colour a portal end has when the level does not give its pair one.</summary>
    public string? PrefabColour { get; init; }

    /// <summary>The settings the panel offers.</summary>
    public IReadOnlyList<DesignerSetting> Settings { get; init; } = Array.Empty<DesignerSetting>();

    /// <summary>Whether the palette offers it (the stage, the interface and the confetti come with every level).</summary>
    public bool Placeable => Group.Length > 0;

    /// <summary>Whether the designer may move it and delete it.</summary>
    public bool Movable => Role is not (PieceRole.Stage or PieceRole.Interface or PieceRole.Confetti);

    /// <summary>Whether a level holds at most one.</summary>
    public bool Single => Role is PieceRole.Character or PieceRole.Door;

    /// <summary>How high the piece's origin stands above its footing point, for its size (a block stands on its bottom face).</summary>
    public float FootingOf(Piece piece) => Role == PieceRole.Block ? (piece.Scale ?? Vec3.One).Y / 2 : Footing;
}
