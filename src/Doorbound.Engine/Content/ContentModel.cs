using System.Reflection;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Content;

// The checked, parsed form of a scene or prefab file. It is cached per file and turned into fresh detached
// object trees on every build, so a reload never reads or parses the disk again.

internal enum ContentKind { Scene, Prefab, Material, BuildOrder, Unknown }

/// <summary>A value as written for one setting; references stay unresolved until the trees exist.</summary>
internal abstract record ValueDef(string JsonPath);

internal sealed record LiteralValue(string JsonPath, object? Value) : ValueDef(JsonPath);

internal sealed record ObjectRefValue(string JsonPath, string Path) : ValueDef(JsonPath);

internal sealed record ComponentRefValue(string JsonPath, string Path, Type Type) : ValueDef(JsonPath);

/// <summary>A prefab template; for a component-typed setting, Component names the type taken from the template's root.</summary>
internal sealed record PrefabRefValue(string JsonPath, string File, Type? Component = null) : ValueDef(JsonPath);

internal sealed record ListValue(string JsonPath, Type ElementType, bool IsList, ValueDef[] Items) : ValueDef(JsonPath);

internal sealed record SettingDef(FieldInfo Field, ValueDef Value);

internal sealed class TransformDef
{
    public Vec3? Position;
    public Vec3? Rotation;
    public Vec3? Scale;
}

internal sealed class ComponentDef
{
    public required string JsonPath;
    public Type? Type;
    public readonly List<SettingDef> Settings = new();
}

/// <summary>Changes an instance makes to one object of its prefab (the instance root when Target is empty).</summary>
internal sealed class OverrideDef
{
    public required string JsonPath;
    public string Target = "";
    public string? Name;
    public int? Layer;
    public bool? Active;
    public readonly TransformDef Transform = new();
    public readonly List<ComponentDef> Modify = new();
    public readonly List<ComponentDef> Add = new();
    public readonly List<ObjectDef> Children = new();
}

/// <summary>An object as written: either a plain object or an instance of a prefab with its overrides.</summary>
internal sealed class ObjectDef
{
    public required string JsonPath;
    public string Name = "Object";
    public int Layer;
    public bool Active = true;
    public readonly TransformDef Transform = new();
    public readonly List<ComponentDef> Components = new();
    public readonly List<ObjectDef> Children = new();

    public string? Prefab;
    public OverrideDef? RootOverride;
    public readonly List<OverrideDef> Overrides = new();
    public readonly List<(string Path, string JsonPath)> Removes = new();
}

/// <summary>One parsed content file with the problems found in it.</summary>
internal sealed class ContentFile
{
    public required string File;
    public ContentKind Kind;
    public readonly List<ContentError> Errors = new();
    public readonly List<ObjectDef> Objects = new();
}
