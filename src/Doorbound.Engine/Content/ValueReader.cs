/*
 * Converts a JSON element by the declared type of the field it will fill. Read picks the branch
 * and calls itself through List for the elements of arrays and lists. Plain values, enums and
 * assets become finished LiteralValues at once, while references to objects, components and
 * prefabs become path-holding values, because their targets are looked up only after the trees
 * exist. Problems are reported through the JsonReading passed in, and the refused value comes back
 * as null.
 */
using System.Reflection;
using System.Text.Json;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Content;

/// <summary>Turns the JSON of one setting into a value of the field's declared type, or a reference to resolve later.</summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Owned by the caller and shared with it, so errors from here join those of the surrounding
    /// file.
    /// </summary>
    private readonly JsonReading _r;
    private readonly ContentLibrary _library;

    public ValueReader(JsonReading r, ContentLibrary library)
    {
        _r = r;
        _library = library;
    }

    /// <summary>
    /// A null result means "refused", not "set to null"; an accepted JSON null is a LiteralValue
    /// whose value is null. Callers rely on that difference to decide whether to keep the setting.
    /// </summary>
    public ValueDef? Read(JsonElement e, Type type, string path)
    {
        // Lit takes an object, so a nullable number is boxed on the way: without a value it
        // becomes null, with one it becomes a plain float. A 0 or false is therefore kept, since
        // its box is not null.
        if (type == typeof(float)) return Lit(path, _r.Float(e, path));
        if (type == typeof(double)) return Lit(path, _r.Double(e, path));
        if (type == typeof(int)) return Lit(path, _r.Int(e, path));
        if (type == typeof(long)) return Lit(path, _r.Long(e, path, long.MinValue, long.MaxValue));
        if (type == typeof(bool)) return Lit(path, _r.Bool(e, path));
        if (type == typeof(string)) return Lit(path, _r.String(e, path));
        if (type == typeof(Vec2)) return Lit(path, _r.Vec2(e, path));
        if (type == typeof(Vec3)) return Lit(path, _r.Vec3(e, path));
        // The file holds Euler angles in degrees but the field holds a Quat, so the conversion
        // happens here and the literal already has the field's type.
        if (type == typeof(Quat)) return _r.Floats(e, path, 3, 3, "Euler angles in degrees [x, y, z]") is { } f
            ? new LiteralValue(path, Quat.Euler(f[0], f[1], f[2])) : null;
        if (type == typeof(Rgba)) return Lit(path, _r.Color(e, path));
        if (type.IsEnum) return Enum(e, type, path);
        // Only one-dimensional arrays are taken. An array of arrays works, because its element
        // type is again an array and goes back through Read; a float[,] does not match.
        if (type.IsArray && type.GetArrayRank() == 1) return List(e, type.GetElementType()!, false, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return List(e, type.GetGenericArguments()[0], true, path);
        if (type == typeof(SceneObject)) return ObjectRef(e, path);
        if (typeof(Component).IsAssignableFrom(type)) return ComponentRef(e, type, path);
        if (_library.Kinds.Assets.IsAssetType(type)) return Asset(e, type, path);
        // Reached by field types that match no branch above. The fault lies with the field's type
        // and not the JSON, so the message names the type.
        _r.Error(path, $"a setting of type {Nice(type)} cannot be written in a file");
        return null;
    }

    // Not generic: each instance over a value type would be compiled at the first scene of a fresh process.
    private static LiteralValue? Lit(string path, object? value) => value is null ? null : new LiteralValue(path, value);

    private static LiteralValue? Lit(string path, string? value) => value is not null ? new LiteralValue(path, value) : null;

    private ValueDef? Enum(JsonElement e, Type type, string path)
    {
        var names = System.Enum.GetNames(type);
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { } s)
        {
            // The name is checked before Parse because Enum.Parse would also take numbers such as
            // "3" and comma-separated names. Only one exact, case-sensitive name gets through, so
            // combined flags cannot be written.
            if (names.Contains(s, StringComparer.Ordinal)) return new LiteralValue(path, System.Enum.Parse(type, s));
            _r.Error(path, $"'{s}' is not a {type.Name}{Names.Hint(s, names)}; one of: {string.Join(", ", names)}");
            return null;
        }
        _r.Error(path, $"expected a {type.Name} by name (one of: {string.Join(", ", names)}), found {JsonReading.Describe(e)}");
        return null;
    }

    /// <summary>
    /// Holds ValueDefs rather than finished values, because elements may be references that are
    /// resolved later. An empty JSON list gives a ListValue with no items.
    /// </summary>
    private ValueDef? List(JsonElement e, Type element, bool isList, string path)
    {
        if (!_r.IsArray(e, path, $"a list of {Nice(element)}")) return null;
        var items = new List<ValueDef>();
        bool ok = true;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var v = Read(item, element, JsonPaths.Index(path, i++));
            // One refused item spoils the whole list, since leaving it out would shift the items
            // after it. The loop still goes on, so all bad items are reported together.
            if (v is null) ok = false;
            else items.Add(v);
        }
        return ok ? new ListValue(path, element, isList, items.ToArray()) : null;
    }

    /// <summary>
    /// The JSON kind chooses the meaning: null is no object, a string is a path to an object, and
    /// {"prefab": ...} is a template.
    /// </summary>
    private ValueDef? ObjectRef(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return new LiteralValue(path, null);
            case JsonValueKind.String: return ObjectPath(e.GetString()!, path) is { } p ? new ObjectRefValue(path, p) : null;
            case JsonValueKind.Object:
            {
                string? file = null;
                foreach (var m in _r.Members(e, path))
                {
                    var mp = JsonPaths.Member(path, m.Name);
                    if (m.Name == "prefab") file = _r.String(m.Value, mp) is { } s ? PrefabPath(s, mp) : null;
                    else _r.Error(mp, $"unknown key '{m.Name}' in a template reference; write {{\"prefab\": \"prefabs/name.json\"}}");
                }
                // Checks for the key and not for file, so a prefab path that was written but
                // refused is reported once only.
                if (!e.TryGetProperty("prefab", out _)) _r.Error(path, "a template reference needs \"prefab\"");
                return file is not null ? new PrefabRefValue(path, file) : null;
            }
            default:
                _r.Error(path, $"expected an object path such as \"/Level/Door\" or a template {{\"prefab\": ...}}, found {JsonReading.Describe(e)}");
                return null;
        }
    }

    // A component of a template: {"prefab": "prefabs/bullet.json"} in a Bullet setting takes the template's root Bullet.
    private ValueDef? ComponentTemplate(JsonElement e, Type fieldType, string path)
    {
        // ComponentRef calls this only after it has seen "prefab", so a missing key needs no check
        // here.
        string? file = null;
        foreach (var m in _r.Members(e, path))
        {
            var mp = JsonPaths.Member(path, m.Name);
            if (m.Name == "prefab") file = _r.String(m.Value, mp) is { } s ? PrefabPath(s, mp) : null;
            else _r.Error(mp, $"unknown key '{m.Name}' in a template reference; write {{\"prefab\": \"prefabs/name.json\"}}");
        }
        // The field's type travels with the reference, which tells it apart from the whole-object
        // template made in ObjectRef.
        return file is not null ? new PrefabRefValue(path, file, fieldType) : null;
    }

    /// <summary>
    /// A bare string uses the setting's own type as the component to look for; the object form can
    /// name a narrower one with "component".
    /// </summary>
    private ValueDef? ComponentRef(JsonElement e, Type fieldType, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return new LiteralValue(path, null);
            case JsonValueKind.String: return ObjectPath(e.GetString()!, path) is { } p ? new ComponentRefValue(path, p, fieldType) : null;
            case JsonValueKind.Object:
            {
                // Comes first, so "prefab" wins over "path": an object with both is read as a
                // template, and its "path" is reported as an unknown key.
                if (e.TryGetProperty("prefab", out _)) return ComponentTemplate(e, fieldType, path);
                string? objectPath = null;
                // Starts as the field's type, so "component" may be left out. If it is written but
                // wrong, type becomes null and the reference is dropped below.
                Type? type = fieldType;
                // Kept apart from objectPath, which is null both when "path" is absent and when it
                // was refused; only the first case needs the error after the loop.
                bool hasPath = false;
                foreach (var m in _r.Members(e, path))
                {
                    var mp = JsonPaths.Member(path, m.Name);
                    if (m.Name == "path") { hasPath = true; objectPath = _r.String(m.Value, mp) is { } s ? ObjectPath(s, mp) : null; }
                    else if (m.Name == "component") type = _r.String(m.Value, mp) is { } s ? ComponentType(s, fieldType, mp) : null;
                    else _r.Error(mp, $"unknown key '{m.Name}' in a component reference; write {{\"path\": ..., \"component\": ...}}");
                }
                if (!hasPath) _r.Error(path, "a component reference needs \"path\"");
                return objectPath is not null && type is not null ? new ComponentRefValue(path, objectPath, type) : null;
            }
            default:
                _r.Error(path, $"expected a path to an object with a {fieldType.Name}, found {JsonReading.Describe(e)}");
                return null;
        }
    }

    private Type? ComponentType(string name, Type fieldType, string path)
    {
        var type = _library.Registry.Find(name);
        if (type is null)
        {
            _r.Error(path, $"unknown component type '{name}'{Names.Hint(name, _library.Registry.Types.Keys)}");
            return null;
        }
        // The named type must be the field's type or derive from it. A setting of type Component
        // takes any registered component, while one of a specific type takes only that type and
        // its subclasses.
        if (!fieldType.IsAssignableFrom(type))
        {
            _r.Error(path, $"a {type.Name} cannot go in a setting of type {fieldType.Name}");
            return null;
        }
        return type;
    }

    /// <summary>
    /// Unlike an object reference, an asset is obtained from the library during parsing, so the
    /// literal holds the asset itself and not its path.
    /// </summary>
    private ValueDef? Asset(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Null) return new LiteralValue(path, null);
        if (e.ValueKind != JsonValueKind.String)
        {
            _r.Error(path, $"expected the path of a {type.Name} under content/, found {JsonReading.Describe(e)}");
            return null;
        }
        // The reader and path go along so that loading can report problems against this setting.
        var asset = _library.LoadAssetFor(type, e.GetString()!, _r, path);
        return asset is not null ? new LiteralValue(path, asset) : null;
    }

    /// <summary>
    /// The resolved path is only tested for null; the text as written is what gets stored.
    /// </summary>
    private string? PrefabPath(string file, string path)
    {
        if (ContentPaths.Resolve(_library.Root, file, out var error) is null) { _r.Error(path, error); return null; }
        return file;
    }

    /// <summary>Checks the shape of an object path; where it leads is checked once the trees are built.</summary>
    private string? ObjectPath(string p, string path)
    {
        // Drops a single leading slash so that the empty part before it is not counted as a
        // mistake. "/" leaves nothing and "//Door" leaves an empty first part, so both are still
        // refused.
        var body = p.StartsWith('/') ? p[1..] : p;
        if (body.Length == 0 || body.Split('/').Any(s => s.Length == 0))
        {
            _r.Error(path, $"'{p}' is not an object path (write \"/Root/Child\" or \"../Sibling\")");
            return null;
        }
        // A relative path may use ".." to climb, as in "../Sibling", but an absolute one such as
        // "/Level/../Door" may not.
        if (p.StartsWith('/') && body.Split('/').Any(s => s is ".." or "."))
        {
            _r.Error(path, $"'{p}' mixes an absolute path with \"..\" or \".\"");
            return null;
        }
        // Returns p and not body, because the leading slash is what marks the path as absolute.
        return p;
    }

    /// <summary>
    /// Generic types carry a backtick and a count in their runtime name, so List`1 is cut there and
    /// its arguments are added: a list of floats reads List&lt;Single&gt;. It calls itself for
    /// nested arguments.
    /// </summary>
    public static string Nice(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Nice))}>" : t.Name;
}
