/*
 * Walks the JSON of one scene or prefab and builds a tree of ObjectDef, OverrideDef and
 * ComponentDef. Parse makes a parser for the file, checks the top-level keys and hands each object
 * to Object, which calls itself through Children and passes components to Component. Component
 * looks up the type in the library's registry and has ValueReader turn each setting into a value.
 * Problems go to the file's error list through the shared JsonReading and parsing carries on, so a
 * returned definition may be incomplete: check the errors before using it. Only the field cache is
 * shared between parsers.
 */
using System.Reflection;
using System.Text.Json;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Content;

/// <summary>Reads a scene or prefab file into its checked, parsed form, collecting every problem on the way.</summary>
internal sealed class SceneParser
{
    /// <summary>The format version of scene, prefab, material and build files.</summary>
    public const int Version = 1;

    /// <summary>
    /// These lists only feed the spelling hints; the switch in Object decides what is accepted. A
    /// new key needs both a case there and an entry here.
    /// </summary>
    private static readonly string[] PlainKeys = { "name", "layer", "active", "transform", "components", "children" };
    /// <summary>
    /// Also used by Object to recognise a key that is valid on an instance but was written on a
    /// plain object.
    /// </summary>
    private static readonly string[] InstanceKeys =
        { "prefab", "name", "layer", "active", "transform", "components", "addComponents", "children", "overrides", "remove" };
    private static readonly string[] OverrideKeys =
        { "target", "name", "layer", "active", "transform", "components", "addComponents", "children" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };

    private readonly ContentLibrary _library;
    private readonly JsonReading _r;
    private readonly ValueReader _values;

    private SceneParser(ContentLibrary library, ContentFile file)
    {
        _library = library;
        _r = new JsonReading(file.File, file.Errors);
        // Shares _r, so a bad setting value lands in the same error list as a bad object. _r must
        // therefore be created first.
        _values = new ValueReader(_r, library);
    }

    /// <summary>Parses a scene (kind Scene: "objects") or a prefab (kind Prefab: "root").</summary>
    public static void Parse(ContentLibrary library, ContentFile file, JsonElement root)
    {
        var p = new SceneParser(library, file);
        if (!p._r.IsObject(root, JsonPaths.Root, file.Kind == ContentKind.Scene ? "a scene" : "a prefab")) return;
        p._r.Format(root, Version);
        var main = file.Kind == ContentKind.Scene ? "objects" : "root";
        foreach (var m in p._r.Members(root, JsonPaths.Root))
        {
            if (m.Name == "format") continue;
            if (m.Name != main) { p._r.Error(m.Name, $"unknown key '{m.Name}'{Names.Hint(m.Name, new[] { "format", main })}"); continue; }
            if (file.Kind == ContentKind.Scene)
            {
                if (!p._r.IsArray(m.Value, "objects", "the scene's objects")) continue;
                // The index also advances past an entry that is refused, so each error path
                // matches the entry's position in the file.
                int i = 0;
                foreach (var o in m.Value.EnumerateArray())
                    if (p.Object(o, JsonPaths.Index("objects", i++)) is { } def) file.Objects.Add(def);
            }
            else if (p.Object(m.Value, "root") is { } def) file.Objects.Add(def);
        }
        // Tests only that the key is there. One with a wrong value was already reported in the
        // loop and is not called missing as well.
        if (!root.TryGetProperty(main, out _)) p._r.Error(JsonPaths.Root, $"\"{main}\" is missing");
    }

    /// <summary>
    /// Returns null only when the element is not a JSON object. After any other error it still
    /// returns the definition, without the refused parts, so that errors deeper in the tree are
    /// found in the same pass.
    /// </summary>
    private ObjectDef? Object(JsonElement e, string path)
    {
        if (!_r.IsObject(e, path, "an object")) return null;
        var def = new ObjectDef { JsonPath = path };
        // Settled before the loop because JSON keys come in any order: "name" may stand before
        // "prefab" and must already know where to go. The key alone decides, so an object with a
        // bad prefab path is still read by the instance rules.
        bool instance = e.TryGetProperty("prefab", out _);
        var keys = instance ? InstanceKeys : PlainKeys;
        bool named = false;
        if (instance) def.RootOverride = new OverrideDef { JsonPath = path };
        foreach (var m in _r.Members(e, path))
        {
            var mp = JsonPaths.Member(path, m.Name);
            switch (m.Name)
            {
                case "prefab":
                    if (_r.String(m.Value, mp) is { } file)
                    {
                        // Resolve serves only as a check here; the definition keeps the path as it
                        // was written.
                        if (ContentPaths.Resolve(_library.Root, file, out var error) is null) _r.Error(mp, error);
                        else def.Prefab = file;
                    }
                    break;
                case "name":
                    // An instance records the name twice, on the definition and in RootOverride.
                    // The override is touched only when the file gives a valid value, which keeps
                    // "not written" apart from a written value. Layer and active follow the same
                    // pattern.
                    if (Name(m.Value, mp) is { } name) { def.Name = name; named = true; if (instance) def.RootOverride!.Name = name; }
                    break;
                case "layer":
                    if (_r.Int(m.Value, mp, 0, 31) is { } layer) { def.Layer = layer; if (instance) def.RootOverride!.Layer = layer; }
                    break;
                case "active":
                    if (_r.Bool(m.Value, mp) is { } active) { def.Active = active; if (instance) def.RootOverride!.Active = active; }
                    break;
                case "transform":
                    // Unlike the name, an instance's transform goes only into RootOverride;
                    // def.Transform is left alone.
                    Transform(m.Value, mp, instance ? def.RootOverride!.Transform : def.Transform);
                    break;
                case "components":
                    // The same key means two things: on a plain object it lists the components it
                    // has, on an instance it changes components through Modify. New components for
                    // an instance go under "addComponents".
                    Components(m.Value, mp, instance ? def.RootOverride!.Modify : def.Components);
                    break;
                // On a plain object the guard fails and the key falls through to the default case,
                // which reports it.
                case "addComponents" when instance:
                    Components(m.Value, mp, def.RootOverride!.Add);
                    break;
                case "children":
                    Children(m.Value, mp, instance ? def.RootOverride!.Children : def.Children);
                    break;
                case "overrides" when instance:
                    if (!_r.IsArray(m.Value, mp, "a list of overrides")) break;
                    int i = 0;
                    foreach (var o in m.Value.EnumerateArray())
                        if (Override(o, JsonPaths.Index(mp, i++)) is { } ov) def.Overrides.Add(ov);
                    break;
                case "remove" when instance:
                    if (!_r.IsArray(m.Value, mp, "a list of paths inside the prefab")) break;
                    int j = 0;
                    foreach (var r in m.Value.EnumerateArray())
                    {
                        var rp = JsonPaths.Index(mp, j++);
                        // RelativePath refuses the empty string, so the prefab's own root cannot
                        // be listed for removal. The entry's JSON path is stored beside it to keep
                        // its place in the file.
                        if (_r.String(r, rp) is { } s && RelativePath(s, rp)) def.Removes.Add((s, rp));
                    }
                    break;
                default:
                    // Every instance key has a case above when the object is an instance, so a
                    // match here means a plain object. For example, "overrides" without "prefab"
                    // gets the instance hint, while a misspelt key gets the nearest name from the
                    // keys allowed for this kind of object.
                    var hint = InstanceKeys.Contains(m.Name) ? " (only a prefab instance has it)" : Names.Hint(m.Name, keys);
                    _r.Error(mp, $"unknown key '{m.Name}'{hint}");
                    break;
            }
        }
        // Only a plain object has to be named; an instance without a name leaves the name in
        // RootOverride unset.
        if (!instance && !named) _r.Error(path, "\"name\" is missing");
        return def;
    }

    /// <summary>
    /// Fills the same OverrideDef shape that Object uses for an instance's root, but for an object
    /// addressed by "target". Like Object, it returns what it could read even after errors.
    /// </summary>
    private OverrideDef? Override(JsonElement e, string path)
    {
        if (!_r.IsObject(e, path, "an override")) return null;
        var ov = new OverrideDef { JsonPath = path };
        foreach (var m in _r.Members(e, path))
        {
            var mp = JsonPaths.Member(path, m.Name);
            switch (m.Name)
            {
                case "target":
                    // The empty string is tested first because it is valid here, meaning the
                    // prefab's root, while RelativePath would refuse it.
                    if (_r.String(m.Value, mp) is { } t && (t.Length == 0 || RelativePath(t, mp))) ov.Target = t;
                    break;
                case "name": if (Name(m.Value, mp) is { } n) ov.Name = n; break;
                case "layer": if (_r.Int(m.Value, mp, 0, 31) is { } l) ov.Layer = l; break;
                case "active": if (_r.Bool(m.Value, mp) is { } a) ov.Active = a; break;
                case "transform": Transform(m.Value, mp, ov.Transform); break;
                case "components": Components(m.Value, mp, ov.Modify); break;
                case "addComponents": Components(m.Value, mp, ov.Add); break;
                case "children": Children(m.Value, mp, ov.Children); break;
                default: _r.Error(mp, $"unknown key '{m.Name}'{Names.Hint(m.Name, OverrideKeys)}"); break;
            }
        }
        // Looks for the key rather than at ov.Target, so a target that was present but refused is
        // not reported a second time.
        if (!e.TryGetProperty("target", out _)) _r.Error(path, "\"target\" is missing (a path inside the prefab, \"\" for its root)");
        return ov;
    }

    private bool RelativePath(string s, string path)
    {
        // Splitting exposes empty parts: "Model/Head" passes, but "Model//Head" and "Model/" each
        // yield an empty part and fail. Steps such as ".." are refused, so the path can only lead
        // downwards.
        if (s.Length == 0 || s.StartsWith('/') || s.Split('/').Any(x => x is "" or "." or ".."))
        {
            _r.Error(path, $"'{s}' must be a path inside the prefab such as \"Model/Head\"");
            return false;
        }
        return true;
    }

    /// <summary>
    /// A '/' separates the steps of an object path and "." and ".." are steps of their own, so an
    /// object with such a name could not be addressed by path.
    /// </summary>
    private string? Name(JsonElement e, string path)
    {
        if (_r.String(e, path) is not { } name) return null;
        if (name.Length == 0 || name.Contains('/') || name is "." or "..")
        {
            _r.Error(path, $"'{name}' cannot be an object name (empty, \".\", \"..\" or with '/')");
            return null;
        }
        return name;
    }

    // A level is tens of units across; far beyond these the physics refuses the shapes (an exception inside its
    // broad phase for a box scaled by 1e30), so they are content errors rather than run-time failures.
    private const float MaxPosition = 1e5f;
    private const float MaxScale = 1e4f;

    /// <summary>
    /// A null input means the vector was already refused, so it passes through without a second
    /// error.
    /// </summary>
    private Maths.Vec3? Bounded(Maths.Vec3? v, string path, float limit)
    {
        if (v is not { } x) return null;
        // Written as "within the limit" so that NaN, which fails every comparison, is refused too.
        // Negative values and the limit itself are allowed: 20000 is fine as a position (limit
        // 100000) but not as a scale (limit 10000).
        if (Math.Abs(x.X) <= limit && Math.Abs(x.Y) <= limit && Math.Abs(x.Z) <= limit) return x;
        _r.Error(path, $"must be within -{limit:0} to {limit:0} in each part, is ({x.X:G6}, {x.Y:G6}, {x.Z:G6})");
        return null;
    }

    /// <summary>
    /// Writes into the caller's t, which belongs either to a plain object or to an override. A
    /// refused position or scale is stored as null, while a refused rotation leaves t.Rotation as
    /// it was.
    /// </summary>
    private void Transform(JsonElement e, string path, TransformDef t)
    {
        if (!_r.IsObject(e, path, "a transform")) return;
        foreach (var m in _r.Members(e, path))
        {
            var mp = JsonPaths.Member(path, m.Name);
            switch (m.Name)
            {
                case "position": t.Position = Bounded(_r.Vec3(m.Value, mp), mp, MaxPosition); break;
                case "rotation":
                    // Angles have no limit of their own; exactly three numbers are asked for and
                    // handed on in file order.
                    if (_r.Floats(m.Value, mp, 3, 3, "Euler angles in degrees [x, y, z]") is { } f) t.Rotation = new(f[0], f[1], f[2]);
                    break;
                case "scale": t.Scale = Bounded(_r.Vec3(m.Value, mp), mp, MaxScale); break;
                default: _r.Error(mp, $"unknown key '{m.Name}'{Names.Hint(m.Name, TransformKeys)}"); break;
            }
        }
    }

    /// <summary>
    /// The other half of the recursion with Object. The caller chooses the list, so the same code
    /// serves plain objects, instances and overrides.
    /// </summary>
    private void Children(JsonElement e, string path, List<ObjectDef> into)
    {
        if (!_r.IsArray(e, path, "a list of child objects")) return;
        int i = 0;
        foreach (var c in e.EnumerateArray())
            if (Object(c, JsonPaths.Index(path, i++)) is { } def) into.Add(def);
    }

    /// <summary>
    /// Keeps file order and does not look for repeats: two entries of the same type both end up in
    /// the list.
    /// </summary>
    private void Components(JsonElement e, string path, List<ComponentDef> into)
    {
        if (!_r.IsArray(e, path, "a list of components")) return;
        int i = 0;
        foreach (var c in e.EnumerateArray())
            if (Component(c, JsonPaths.Index(path, i++)) is { } def) into.Add(def);
    }

    /// <summary>
    /// Without a known type there are no fields to check against, so the whole component is dropped
    /// and its other settings go unchecked. A bad setting, in contrast, costs only itself.
    /// </summary>
    private ComponentDef? Component(JsonElement e, string path)
    {
        if (!_r.IsObject(e, path, "a component {\"type\": ...}")) return null;
        // Fetched ahead of the loop because the type decides which other keys are legal, wherever
        // "type" stands in the object.
        if (!e.TryGetProperty("type", out var typeElement)) { _r.Error(path, "\"type\" is missing"); return null; }
        var typePath = JsonPaths.Member(path, "type");
        if (_r.String(typeElement, typePath) is not { } typeName) return null;
        var type = _library.Registry.Find(typeName);
        if (type is null)
        {
            _r.Error(typePath, $"unknown component type '{typeName}'{Names.Hint(typeName, _library.Registry.Types.Keys)}");
            return null;
        }
        var def = new ComponentDef { JsonPath = path, Type = type };
        var fields = FieldsOf(type);
        foreach (var m in _r.Members(e, path))
        {
            if (m.Name == "type") continue;
            var mp = JsonPaths.Member(path, m.Name);
            if (!fields.TryGetValue(m.Name, out var field))
            {
                _r.Error(mp, $"{type.Name} has no setting '{m.Name}'{Names.Hint(m.Name, fields.Keys)}");
                continue;
            }
            // Null from Read means the value was refused. A JSON null accepted for a reference
            // comes back as a LiteralValue holding null, so it is still added as a setting.
            if (_values.Read(m.Value, field.FieldType, mp) is { } value) def.Settings.Add(new SettingDef(field, value));
        }
        return def;
    }

    /// <summary>
    /// Static, so parsers on different threads may meet here; access goes through the lock in
    /// FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    /// <summary>
    /// Builds the map once per type. Callers read it after the lock is released, so it must not
    /// change once it is stored. The indexer lets a later field of the same name replace an earlier
    /// one, where Add would throw, so the result depends on Settings.Of giving base fields before
    /// those of the subclass.
    /// </summary>
    private static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var known)) return known;
            // Ordinal comparison makes setting names case-sensitive: "speed" does not find a field
            // called Speed.
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // A field a subclass redeclares hides the base one in code; the file sets what the code sees.
            foreach (var f in Settings.Of(type)) map[f.Name] = f;
            FieldCache[type] = map;
            return map;
        }
    }
}
