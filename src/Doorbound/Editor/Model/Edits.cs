using System.Collections.Immutable;
using System.Text.Json;
using Doorbound.Engine.Maths;

namespace Doorbound.Editor.Model;

/// <summary>What an edit did: the level after it (the same level when refused), the reason it was refused, the piece it touched.</summary>
public sealed record EditResult(Level Level, string? Problem = null, int? Piece = null)
{
    /// <summary>Whether the edit was made.</summary>
    public bool Done => Problem is null;
}

/// <summary>
/// The edits a designer makes to a level, each a function from one level to the next: place, move, turn, delete, a
/// setting, a rail's axis, a portal pair's colour, the close-up. A refused edit leaves the level as it was and says why.
/// </summary>
public static class Edits
{
    /// <summary>The close-up of a new level: the stage's whole view, which the designer narrows from the editor's view.</summary>
    public static readonly (Vec3 Position, Vec3 Rotation, float Size) WholeView = (new Vec3(0, 4.051f, -10), new Vec3(6, 0, 0), 5f);

    private const string Portal = "Portal", Link = "linkedPortal", Screen = "Screen";

    /// <summary>
    /// A level with only what every level has: the stage (with a close-up of the whole view), the walkway along its
    /// floor that patrols walk, the win's confetti and the level's screen layer. The designer adds the character,
    /// the door and the rest.
    /// </summary>
    public static Level NewLevel()
    {
        var stage = new Piece { Id = 1, Prefab = Palette.StagePrefab, Name = "Stage" };
        stage = CloseUp(stage, WholeView.Position, WholeView.Rotation, WholeView.Size);
        var walkway = new Piece
        {
            Id = 2, Name = "Walkway", Position = new Vec3(0, -1, 0),
            Raw = JsonText.Of(JsonText.Parse(
                "{ \"name\": \"Walkway\", \"transform\": { \"position\": [0, -1, 0] }, \"components\": [ { \"type\": \"NavArea\", \"size\": [18, 2, 3] } ] }")),
        };
        var confetti = new Piece { Id = 3, Prefab = Palette.ConfettiPrefab, Name = "Confetti", Position = new Vec3(0, 0.9f, 0) + Palette.ConfettiAboveDoor };
        var ui = new Piece
        {
            Id = 4, Prefab = Palette.InterfacePrefab, Name = "LevelUI",
            Components = ImmutableList.Create(new ComponentChange("UIManager", ImmutableList.Create(new FieldValue("_confetty", JsonText.Quote("/Confetti"))))),
        };
        return new Level(ImmutableList.Create(stage, walkway, confetti, ui));
    }

    /// <summary>Puts a new piece of the kind with its footing on the point; a portal end pairs with an end still alone.</summary>
    public static EditResult Place(Level level, Palette palette, string kindId, Vec3 at)
    {
        var kind = palette[kindId];
        if (!kind.Placeable) return Refused(level, $"{kind.Label} comes with every level");
        if (kind.Single && level.Pieces.Any(p => palette.KindOf(p) == kind))
            return Refused(level, $"The level has its {kind.Label.ToLowerInvariant()} already: move it instead");
        var piece = new Piece
        {
            Id = level.NextId,
            Prefab = kind.Prefab,
            Name = level.FreeName(kind.NewName),
            Scale = kind.NewScale,
            Rotation = kind.Turns.Count > 0 ? kind.Turns[0].Euler : null,
            Rest = kind.NewRest is null ? null : JsonText.Of(JsonText.Parse(kind.NewRest)),
        };
        piece = piece with { Position = new Vec3(at.X, at.Y + kind.FootingOf(piece), 0) };
        if (kind.Role == PieceRole.PortalEnd)
        {
            if (Alone(level, palette) is { } partner)
            {
                piece = Colour(piece.WithSetting(Portal, Link, JsonText.Quote("/" + partner.Name)), ColourOf(partner, palette));
                level = level.With(partner.WithSetting(Portal, Link, JsonText.Quote("/" + piece.Name)));
            }
            else piece = Colour(piece, FreeColour(level, palette));
        }
        level = Insert(level, palette, piece);
        if (kind.Role == PieceRole.Door) level = ConfettiTo(level, palette, piece);
        return new EditResult(level, Piece: piece.Id);
    }

    /// <summary>Moves a piece so that its footing is on the point (the door takes its confetti along).</summary>
    public static EditResult Move(Level level, Palette palette, int id, Vec3 at)
    {
        if (Movable(level, palette, id, out var piece, out var kind) is { } refused) return refused;
        var moved = piece with { Position = new Vec3(at.X, at.Y + kind.FootingOf(piece), piece.Position?.Z ?? 0) };
        level = level.With(moved);
        if (kind.Role == PieceRole.Door) level = ConfettiTo(level, palette, moved);
        return new EditResult(level, Piece: id);
    }

    /// <summary>Turns a piece to the next of its kind's orientations.</summary>
    public static EditResult Turn(Level level, Palette palette, int id)
    {
        if (Movable(level, palette, id, out var piece, out var kind) is { } refused) return refused;
        if (kind.Turns.Count == 0) return Refused(level, $"A {kind.Label.ToLowerInvariant()} does not turn");
        int next = (Orientation(piece, kind) + 1) % kind.Turns.Count;
        return new EditResult(level.With(piece with { Rotation = kind.Turns[next].Euler }), Piece: id);
    }

    /// <summary>Which of its kind's orientations a piece is in (the nearest; the first when the level leaves the prefab's).</summary>
    public static int Orientation(Piece piece, PieceKind kind)
    {
        if (piece.Rotation is not { } euler || kind.Turns.Count == 0) return 0;
        var q = Quat.Euler(euler);
        int best = 0;
        float bestAngle = float.MaxValue;
        for (int i = 0; i < kind.Turns.Count; i++)
        {
            float a = Quat.Angle(q, Quat.Euler(kind.Turns[i].Euler));
            if (a < bestAngle) { best = i; bestAngle = a; }
        }
        return best;
    }

    /// <summary>Deletes a piece; a portal end's partner is left alone, waiting for a new other end.</summary>
    public static EditResult Delete(Level level, Palette palette, int id)
    {
        if (Movable(level, palette, id, out var piece, out var kind) is { } refused) return refused;
        level = level.Without(id);
        if (kind.Role == PieceRole.PortalEnd && Partner(level, piece) is { } partner)
            level = level.With(partner.WithSetting(Portal, Link, null));
        return new EditResult(level, Piece: id);
    }

    /// <summary>Sets one of the panel's settings from the text typed for it, refused when the text breaks its bounds.</summary>
    public static EditResult Set(Level level, Palette palette, int id, DesignerSetting setting, string text)
    {
        if (level.Find(id) is not { } piece) return Refused(level, "That piece is gone");
        if (palette.KindOf(piece) is not { } kind || !kind.Settings.Contains(setting))
            return Refused(level, $"{piece.Name} has no setting {setting.Label}");
        var changed = setting.Apply(piece, text, out var problem);
        if (changed is null) return Refused(level, problem!);
        level = level.With(changed);
        // A pair switches on and off as one: both ends start the same way.
        if (kind.Role == PieceRole.PortalEnd && Partner(level, changed) is { } partner && setting.Apply(partner, text, out _) is { } other)
            level = level.With(other);
        return new EditResult(level, Piece: id);
    }

    /// <summary>Sets the world axis a piece's rail runs along (x across the view, y up it).</summary>
    public static EditResult SetRailAxis(Level level, Palette palette, int id, char axis)
    {
        if (Movable(level, palette, id, out var piece, out var kind) is { } refused) return refused;
        if (!kind.HasRail) return Refused(level, $"A {kind.Label.ToLowerInvariant()} has no rail");
        if (axis is not ('x' or 'y')) return Refused(level, "A rail runs along x or y");
        return new EditResult(level.With(piece.WithSetting("MoveAxis", "_axis", JsonText.Quote(axis.ToString()))), Piece: id);
    }

    /// <summary>The axis a piece's rail runs along: the level's setting, else the prefab's.</summary>
    public static char RailAxis(Piece piece, Palette palette)
    {
        if (piece.Setting("MoveAxis", "_axis") is { } json) return JsonSerializer.Deserialize<string>(json)![0];
        return piece.Prefab is { } prefab && palette.PrefabValue(prefab, "MoveAxis", "_axis") is { } axis ? axis.ToString()![0] : 'x';
    }

    /// <summary>Gives a portal pair a colour: both ends' screens.</summary>
    public static EditResult SetColour(Level level, Palette palette, int id, string colour)
    {
        if (Movable(level, palette, id, out var piece, out var kind) is { } refused) return refused;
        if (kind.Role != PieceRole.PortalEnd) return Refused(level, $"A {kind.Label.ToLowerInvariant()} has no colour");
        if (!Palette.Colours.Contains(colour)) return Refused(level, $"There is no {colour} portal");
        level = level.With(Colour(piece, colour));
        if (Partner(level, piece) is { } partner) level = level.With(Colour(partner, colour));
        return new EditResult(level, Piece: id);
    }

    /// <summary>The colour of a portal end's pair.</summary>
    public static string ColourOf(Piece piece, Palette palette)
    {
        var kind = palette.KindOf(piece);
        if (piece.Setting(Screen, "MeshRenderer", "sharedMaterials") is { } json
            && JsonSerializer.Deserialize<string[]>(json) is [var material]
            && Palette.Colours.FirstOrDefault(c => Palette.ColourMaterial(c) == material) is { } colour)
            return colour;
        return kind?.PrefabColour ?? Palette.Colours[0];
    }

    /// <summary>The other end of a portal end's pair, or null while it is alone.</summary>
    public static Piece? Partner(Level level, Piece end)
    {
        if (end.Setting(Portal, Link) is not { } json || JsonSerializer.Deserialize<string>(json) is not { } path || !path.StartsWith('/')) return null;
        return level.Named(path[1..]);
    }

    /// <summary>The first portal end still waiting for its other end, or null.</summary>
    public static Piece? Alone(Level level, Palette palette) =>
        level.Pieces.FirstOrDefault(p => palette.KindOf(p)?.Role == PieceRole.PortalEnd && Partner(level, p) is null);

    /// <summary>Sets the level's opening close-up to a camera pose: where it stands, its Euler angles, its orthographic size.</summary>
    public static EditResult SetCloseUp(Level level, Vec3 position, Vec3 rotation, float size)
    {
        if (!(size > 0) || !float.IsFinite(size)) return Refused(level, "A close-up needs a view of some size");
        var stage = level.Pieces.FirstOrDefault(p => p.Prefab == Palette.StagePrefab);
        if (stage is null) return Refused(level, "The level has no stage to set a close-up on");
        return new EditResult(level.With(CloseUp(stage, position, rotation, size)), Piece: stage.Id);
    }

    private static Piece CloseUp(Piece stage, Vec3 position, Vec3 rotation, float size)
    {
        const string camera = "Main Camera", type = "DistanceCamera";
        stage = stage.WithSetting(camera, type, "_zoomPosition", JsonText.Vector(position))
            .WithSetting(camera, type, "_zoomRotation", JsonText.Vector(rotation))
            .WithSetting(camera, type, "_zoomSize", JsonText.Number(size));
        return stage.Setting(camera, type, "_zoomTime") is null ? stage.WithSetting(camera, type, "_zoomTime", "1") : stage;
    }

    private static EditResult? Movable(Level level, Palette palette, int id, out Piece piece, out PieceKind kind)
    {
        piece = level.Find(id)!;
        kind = null!;
        if (piece is null) return Refused(level, "That piece is gone");
        if (palette.KindOf(piece) is not { } k) return Refused(level, $"{piece.Name} is kept as the file has it: the editor does not change it");
        kind = k;
        if (!kind.Movable) return Refused(level, $"The {kind.Label.ToLowerInvariant()} comes with every level and stays where it is");
        return null;
    }

    private static EditResult Refused(Level level, string problem) => new(level, problem);

    private static Piece Colour(Piece end, string colour) =>
        end.WithSetting(Screen, "MeshRenderer", "sharedMaterials", $"[{JsonText.Quote(Palette.ColourMaterial(colour))}]");

    private static string FreeColour(Level level, Palette palette)
    {
        var used = level.Pieces.Where(p => palette.KindOf(p)?.Role == PieceRole.PortalEnd).Select(p => ColourOf(p, palette)).ToHashSet();
        return Palette.Colours.FirstOrDefault(c => !used.Contains(c)) ?? Palette.Colours[level.Pieces.Count % Palette.Colours.Count];
    }

    private static Level ConfettiTo(Level level, Palette palette, Piece door)
    {
        var confetti = level.Pieces.FirstOrDefault(p => palette.KindOf(p)?.Role == PieceRole.Confetti);
        return confetti is null || door.Position is not { } at ? level : level.With(confetti with { Position = at + Palette.ConfettiAboveDoor });
    }

    // Ground goes first in the file, so that what lands on it meets it exactly; the confetti and the screen layer stay
    // last. A new piece goes after the last one of its rank.
    private static Level Insert(Level level, Palette palette, Piece piece)
    {
        int rank = Rank(palette.KindOf(piece));
        int at = level.Pieces.Count;
        for (int i = level.Pieces.Count - 1; i >= 0; i--)
        {
            if (Rank(palette.KindOf(level.Pieces[i])) <= rank) { at = i + 1; break; }
            at = i;
        }
        return level with { Pieces = level.Pieces.Insert(at, piece) };
    }

    private static int Rank(PieceKind? kind) => kind switch
    {
        { Role: PieceRole.Stage } => 0,
        null => 1,
        { Ground: true } => 1,
        { Role: PieceRole.Confetti or PieceRole.Interface } => 3,
        _ => 2,
    };
}
