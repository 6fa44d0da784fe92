using System.Reflection;
using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Content;

// The checked, parsed form of a scene or prefab file. It is cached per file and turned into fresh detached
// object trees on every build, so a reload never reads or parses the disk again.

internal enum ContentKind { Scene, Prefab, Material, BuildOrder, Unknown }

/// <summary>A value as written for one setting; references stay unresolved until the trees exist.</summary>
internal abstract record ValueSpec(string JsonPath);

internal sealed record LiteralValue(string JsonPath, object? Value) : ValueSpec(JsonPath);

internal sealed record ObjectRefValue(string JsonPath, string Path) : ValueSpec(JsonPath);

internal sealed record ComponentRefValue(string JsonPath, string Path, Type Type) : ValueSpec(JsonPath);

internal sealed record PrefabRefValue(string JsonPath, string File) : ValueSpec(JsonPath);

internal sealed record ListValue(string JsonPath, Type ElementType, bool IsList, ValueSpec[] Items) : ValueSpec(JsonPath);

internal sealed record SettingSpec(FieldInfo Field, ValueSpec Value);

internal sealed class TransformSpec
{
    public Vec3? Position;
    public Vec3? Rotation;
    public Vec3? Scale;
}

internal sealed class ComponentSpec
{
    public required string JsonPath;
    public Type? Type;
    public readonly List<SettingSpec> Settings = new();
}

/// <summary>Changes an instance makes to one object of its prefab (the instance root when Target is empty).</summary>
internal sealed class OverrideSpec
{
    public required string JsonPath;
    public string Target = "";
    public string? Name;
    public int? Layer;
    public bool? Active;
    public readonly TransformSpec Transform = new();
    public readonly List<ComponentSpec> Modify = new();
    public readonly List<ComponentSpec> Add = new();
    public readonly List<ObjectSpec> Children = new();
}

/// <summary>An object as written: either a plain object or an instance of a prefab with its overrides.</summary>
internal sealed class ObjectSpec
{
    public required string JsonPath;
    public string Name = "Object";
    public int Layer;
    public bool Active = true;
    public readonly TransformSpec Transform = new();
    public readonly List<ComponentSpec> Components = new();
    public readonly List<ObjectSpec> Children = new();

    public string? Prefab;
    public OverrideSpec? RootOverride;
    public readonly List<OverrideSpec> Overrides = new();
    public readonly List<(string Path, string JsonPath)> Removes = new();
}

/// <summary>One parsed content file with the problems found in it.</summary>
internal sealed class ContentFile
{
    public required string File;
    public ContentKind Kind;
    public readonly List<ContentError> Errors = new();
    public readonly List<ObjectSpec> Objects = new();
}
