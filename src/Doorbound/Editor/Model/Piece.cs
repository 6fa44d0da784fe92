using System.Collections.Immutable;
using Doorbound.Engine.Maths;

namespace Doorbound.Editor.Model;

/// <summary>One setting a level file writes on a component: the field's name and its value as canonical JSON text.</summary>
public sealed record FieldValue(string Field, string Json);

/// <summary>A component's settings as a level changes them: its type's short name and the fields it sets, in order.</summary>
public sealed record ComponentChange(string Type, ImmutableList<FieldValue> Fields)
{
    /// <summary>The value set for a field, or null when the level leaves it as the prefab has it.</summary>
    public string? Get(string field) => Fields.FirstOrDefault(f => f.Field == field)?.Json;

    /// <summary>The same change with the field set to json (appended when new), or removed when json is null.</summary>
    public ComponentChange With(string field, string? json)
    {
        int i = Fields.FindIndex(f => f.Field == field);
        if (json is null) return i < 0 ? this : this with { Fields = Fields.RemoveAt(i) };
        var value = new FieldValue(field, json);
        return this with { Fields = i < 0 ? Fields.Add(value) : Fields.SetItem(i, value) };
    }
}

/// <summary>
/// What a piece changes on one object inside its prefab ("Screen", "Main Camera"): component settings, and any other
/// keys of the override (a transform, "active", ...) kept as the file wrote them.
/// </summary>
public sealed record TargetChange(string Target, ImmutableList<ComponentChange> Components, string? Rest);

/// <summary>
/// One object of a level. Most are prefab instances (a wall, a door, a portal end) with their place, their turn and the
/// few settings they change. An object that is not a prefab instance (a walkway, level geometry written by hand) is kept
/// whole as written in Raw.
/// </summary>
public sealed record Piece
{
    /// <summary>Stays the same through every edit, so a selection or a handle can follow the piece.</summary>
    public required int Id { get; init; }

    /// <summary>The prefab under content/ ("prefabs/wall_piece.json"), or null for a plain object kept in Raw.</summary>
    public string? Prefab { get; init; }

    /// <summary>The object's name: unique in the level, since solutions and portal links find pieces by it.</summary>
    public required string Name { get; init; }

    /// <summary>Its physics layer when the level sets one.</summary>
    public int? Layer { get; init; }

    /// <summary>Where the piece's origin stands, when the level places it.</summary>
    public Vec3? Position { get; init; }

    /// <summary>Its turn as Euler degrees, when the level turns it.</summary>
    public Vec3? Rotation { get; init; }

    /// <summary>Its scale, when the level sizes it (blocks).</summary>
    public Vec3? Scale { get; init; }

    /// <summary>Settings of the components on the prefab's root.</summary>
    public ImmutableList<ComponentChange> Components { get; init; } = ImmutableList<ComponentChange>.Empty;

    /// <summary>Changes to objects inside the prefab.</summary>
    public ImmutableList<TargetChange> Overrides { get; init; } = ImmutableList<TargetChange>.Empty;

    /// <summary>The instance's other keys (addComponents, children, remove, active) as one JSON object's text, kept as written.</summary>
    public string? Rest { get; init; }

    /// <summary>A plain object (no prefab), whole, as canonical JSON text.</summary>
    public string? Raw { get; init; }

    /// <summary>The value the level sets for a field of a component on the root, or null.</summary>
    public string? Setting(string type, string field) => Components.FirstOrDefault(c => c.Type == type)?.Get(field);

    /// <summary>The piece with a root component's field set (or cleared when json is null).</summary>
    public Piece WithSetting(string type, string field, string? json)
    {
        int i = Components.FindIndex(c => c.Type == type);
        if (i < 0)
            return json is null ? this : this with { Components = Components.Add(new ComponentChange(type, ImmutableList.Create(new FieldValue(field, json)))) };
        var changed = Components[i].With(field, json);
        return this with { Components = changed.Fields.IsEmpty ? Components.RemoveAt(i) : Components.SetItem(i, changed) };
    }

    /// <summary>The value the level sets for a field of a component on an object inside the prefab, or null.</summary>
    public string? Setting(string target, string type, string field) =>
        target.Length == 0 ? Setting(type, field)
            : Overrides.FirstOrDefault(o => o.Target == target)?.Components.FirstOrDefault(c => c.Type == type)?.Get(field);

    /// <summary>The piece with a field set on a component of an object inside the prefab (or of its root when target is "").</summary>
    public Piece WithSetting(string target, string type, string field, string? json)
    {
        if (target.Length == 0) return WithSetting(type, field, json);
        int i = Overrides.FindIndex(o => o.Target == target);
        var over = i >= 0 ? Overrides[i] : new TargetChange(target, ImmutableList<ComponentChange>.Empty, null);
        int c = over.Components.FindIndex(x => x.Type == type);
        ImmutableList<ComponentChange> components;
        if (c < 0)
            components = json is null ? over.Components : over.Components.Add(new ComponentChange(type, ImmutableList.Create(new FieldValue(field, json))));
        else
        {
            var changed = over.Components[c].With(field, json);
            components = changed.Fields.IsEmpty ? over.Components.RemoveAt(c) : over.Components.SetItem(c, changed);
        }
        over = over with { Components = components };
        bool empty = over.Components.IsEmpty && over.Rest is null;
        if (i < 0) return empty ? this : this with { Overrides = Overrides.Add(over) };
        return this with { Overrides = empty ? Overrides.RemoveAt(i) : Overrides.SetItem(i, over) };
    }
}
