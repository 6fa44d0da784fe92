using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Enemies;
using Doorbound.Game.Pieces;

namespace Doorbound.Editor.Model;

/// <summary>
/// The kinds of piece the editor knows, with what the game's prefabs say of them (their root names, their settings'
/// own values), read once through the content library.
/// </summary>
public sealed class Palette
{
    /// <summary>The portal pairs' colours, in the order new pairs take them.</summary>
    public static readonly IReadOnlyList<string> Colours = new[] { "violet", "blue", "green", "orange", "pink" };

    /// <summary>The stage every level stands on.</summary>
    public const string StagePrefab = "prefabs/stage.json";

    /// <summary>The level's screen layer.</summary>
    public const string InterfacePrefab = "prefabs/level_ui.json";

    /// <summary>The win's confetti.</summary>
    public const string ConfettiPrefab = "prefabs/confetti.json";

    /// <summary>Where the confetti bursts from, seen from the door: above it and a little toward the camera.</summary>
    public static readonly Vec3 ConfettiAboveDoor = new(0, 3.6f, -1);

    private static readonly Orientation[] Facing =
    {
        new("faces right", new Vec3(0, 90, 0)),
        new("faces left", new Vec3(0, 270, 0)),
    };

    private static readonly Orientation[] Walking =
    {
        new("walks right", new Vec3(0, 90, 0)),
        new("walks left", new Vec3(0, 270, 0)),
    };

    private readonly ContentLibrary _content;
    private readonly Dictionary<string, SceneObject?> _prefabs = new(StringComparer.Ordinal);

    /// <summary>A palette over the game's content library (its prefabs are built when first asked about).</summary>
    public Palette(ContentLibrary content)
    {
        _content = content;
        Kinds = BuildKinds();
    }

    /// <summary>Every kind, the palette's sections in order.</summary>
    public IReadOnlyList<PieceKind> Kinds { get; }

    /// <summary>The kind of a piece, or null for a plain object or a prefab the editor does not know (kept as it is).</summary>
    public PieceKind? KindOf(Piece piece) => piece.Prefab is { } prefab ? Kinds.FirstOrDefault(k => k.Prefab == prefab) : null;

    /// <summary>A kind by its id; throws for an unknown one.</summary>
    public PieceKind this[string id] => Kinds.FirstOrDefault(k => k.Id == id) ?? throw new ArgumentException($"no kind of piece '{id}'");

    /// <summary>The name of a prefab's root object, or null when the prefab cannot be built.</summary>
    public string? RootName(string prefab) => Prefab(prefab)?.Name;

    /// <summary>The prefab's own value of a field of a component on its root (what a piece that sets nothing has), or null.</summary>
    public object? PrefabValue(string prefab, string type, string field)
    {
        var component = Prefab(prefab)?.Components.FirstOrDefault(c => c.GetType().Name == type);
        return component is null ? null : Settings.Of(component.GetType()).FirstOrDefault(f => f.Name == field)?.GetValue(component);
    }

    /// <summary>The prefab's root built once, detached (no world sees it), or null when it has problems.</summary>
    private SceneObject? Prefab(string prefab)
    {
        if (_prefabs.TryGetValue(prefab, out var known)) return known;
        SceneObject? root;
        try { root = _content.BuildPrefab(prefab); }
        catch (ContentException) { root = null; }
        _prefabs[prefab] = root;
        return root;
    }

    /// <summary>The material of a portal colour.</summary>
    public static string ColourMaterial(string colour) => $"materials/portal_{colour}.json";

    private static List<PieceKind> BuildKinds()
    {
        var speed = new NumberSetting("Speed", typeof(EnemyPatrol), "_speed");
        var margin = new NumberSetting("Rail margin", typeof(MoveAxis), "_scaleScreen");
        PieceKind Rail(string id, string label, string prefab, string name, float footing) => new()
        {
            Id = id, Label = label, Group = "Pieces", Prefab = prefab, NewName = name, Footing = footing, HasRail = true,
            Settings = new DesignerSetting[] { margin },
        };
        var startsOn = new ToggleSetting("Starts on", "Portal", "Enabled", whenUnset: true);
        return new List<PieceKind>
        {
            new() { Id = "stage", Label = "Stage", Prefab = StagePrefab, NewName = "Stage", Role = PieceRole.Stage },
            new() { Id = "interface", Label = "Level interface", Prefab = InterfacePrefab, NewName = "LevelUI", Role = PieceRole.Interface },
            new() { Id = "confetti", Label = "Confetti", Prefab = ConfettiPrefab, NewName = "Confetti", Role = PieceRole.Confetti },

            new() { Id = "character", Label = "Character", Group = "Level", Prefab = "prefabs/character.json", NewName = "Character",
                    Role = PieceRole.Character, Footing = 1f, Turns = Facing },
            new() { Id = "door", Label = "Door", Group = "Level", Prefab = "prefabs/door.json", NewName = "Door", Role = PieceRole.Door, Footing = 0.9f },
            // A unit block sized by its scale; its top is walkable, so a patrol can walk along it.
            new() { Id = "block", Label = "Block", Group = "Level", Prefab = "prefabs/ledge.json", NewName = "Block", Role = PieceRole.Block, Ground = true,
                    NewScale = new Vec3(2, 1, 2), NewRest = "{ \"addComponents\": [ { \"type\": \"NavArea\" } ] }",
                    Settings = new DesignerSetting[] { new SizeSetting("Width", 0), new SizeSetting("Height", 1) } },
            new() { Id = "ledge-edge", Label = "Ledge edge", Group = "Level", Prefab = "prefabs/ledge_edge.json", NewName = "LedgeEdge", Ground = true,
                    Turns = new[] { new Orientation("ramp on the right", Vec3.Zero), new Orientation("ramp on the left", new Vec3(0, 180, 0)) } },

            Rail("wall", "Wall", "prefabs/wall_piece.json", "Wall", 1.5f),
            Rail("gate", "Gate", "prefabs/gate_piece.json", "Gate", 1.5f),
            Rail("lift", "Lift", "prefabs/lift_piece.json", "Lift", 0.25f),
            Rail("laser-gate", "Laser gate", "prefabs/laser_gate.json", "LaserGate", 4.1f),
            Rail("laser-rail", "Laser on a rail", "prefabs/laser_rail.json", "LaserRail", 6f),
            Rail("saw", "Saw", "prefabs/saw_gate.json", "Saw", 0.9f),
            Rail("fan", "Fan", "prefabs/fan_rail.json", "Fan", 5.5f),
            Rail("stop-block", "Stop block", "prefabs/stop_block.json", "StopBlock", 0f),

            new() { Id = "laser", Label = "Laser", Group = "Hazards", Prefab = "prefabs/laser.json", NewName = "Laser", Footing = 4.1f },
            new() { Id = "trap", Label = "Trap", Group = "Hazards", Prefab = "prefabs/trap.json", NewName = "Trap", Footing = 0.2f },
            new() { Id = "crate", Label = "Crate", Group = "Hazards", Prefab = "prefabs/crate.json", NewName = "Crate", Footing = 0.45f },

            // A floor end sits just above the ground it is set in; a ceiling end hangs just under its ceiling.
            new() { Id = "portal-floor", Label = "Floor portal", Group = "Portals", Prefab = "prefabs/portal.json", NewName = "Portal",
                    Role = PieceRole.PortalEnd, Footing = 0.1f, PrefabColour = "violet", Settings = new DesignerSetting[] { startsOn } },
            new() { Id = "portal-ceiling", Label = "Ceiling portal", Group = "Portals", Prefab = "prefabs/ceiling_portal.json", NewName = "Portal",
                    Role = PieceRole.PortalEnd, Footing = -0.1f, PrefabColour = "violet", Settings = new DesignerSetting[] { startsOn } },
            // A wall end faces along x; rolled over, a traveller that walked into the other end from behind leaves it upright.
            new() { Id = "portal-wall", Label = "Wall portal", Group = "Portals", Prefab = "prefabs/portal_end.json", NewName = "Portal",
                    Role = PieceRole.PortalEnd, Footing = 1.05f, PrefabColour = "orange", Settings = new DesignerSetting[] { startsOn },
                    Turns = new[]
                    {
                        new Orientation("faces right", new Vec3(0, 90, 0)), new Orientation("faces left", new Vec3(0, 270, 0)),
                        new Orientation("faces right, rolled over", new Vec3(0, 90, 180)), new Orientation("faces left, rolled over", new Vec3(0, 270, 180)),
                    } },

            new() { Id = "guard", Label = "Guard", Group = "Enemies", Prefab = "prefabs/guard.json", NewName = "Guard", Footing = 0.9f, Turns = Facing },
            new() { Id = "patroller", Label = "Patroller", Group = "Enemies", Prefab = "prefabs/enemy.json", NewName = "Patroller", Footing = 0.9f,
                    Turns = Walking, Settings = new DesignerSetting[] { speed } },
            new() { Id = "trooper", Label = "Trooper", Group = "Enemies", Prefab = "prefabs/strong_enemy.json", NewName = "Trooper", Footing = 0.9f, Turns = Facing },
            new() { Id = "turret", Label = "Turret", Group = "Enemies", Prefab = "prefabs/turret.json", NewName = "Turret",
                    Settings = new DesignerSetting[] { new NumberSetting("Range", typeof(Turret), "_radius") } },
            new() { Id = "hatch", Label = "Hatch", Group = "Enemies", Prefab = "prefabs/hatch.json", NewName = "Hatch",
                    Turns = new[] { new Orientation("lets out to the right", new Vec3(0, 90, 0)), new Orientation("lets out to the left", new Vec3(0, 270, 0)) },
                    Settings = new DesignerSetting[] { new NumberSetting("Interval", typeof(Spawner), "_spawnTime") } },
        };
    }
}
