using System.Collections;
using System.Reflection;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Content;

/// <summary>
/// Turns parsed scene and prefab files into detached object trees: expands prefab instances and their overrides,
/// then sets every setting and resolves every reference. Nothing enters a world here; when any problem was
/// found the trees are dropped and all problems are thrown together.
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>Where the paths of a reference are read from: the scene's roots, or the root of one prefab instance.</summary>
    private sealed class Scope(string file)
    {
        public string File { get; } = file;
        public List<SceneObject>? SceneRoots;
        public SceneObject? PrefabRoot;
        public string PrefabRootName = "";
    }

    private sealed record Pending(Component Target, SettingDef Setting, Scope Scope, SceneObject Owner);

    private readonly ContentLibrary _library;
    private readonly List<ContentError> _errors = new();
    private readonly HashSet<ContentError> _seen = new();
    private readonly HashSet<string> _included = new(StringComparer.Ordinal);
    private readonly List<Pending> _pending = new();
    private readonly Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _validRoots = new();
    // Each component made, with the file and place that last wrote its settings: where a broken rule is reported.
    private readonly Dictionary<Component, Place> _madeAt = new();
    // Where each setting was last written: a value out of range is reported there.
    private readonly Dictionary<SettingOf, Place> _setAt = new();
    // Where each object's scale was last written: a collider that the scale leaves without a shape is reported there.
    private readonly Dictionary<SceneObject, Place> _scaledAt = new();

    // Where in which file a component was made or a setting written. Classes, not tuples: a dictionary over
    // reference types runs the framework's precompiled code, while one over a tuple is compiled at the first
    // scene of a fresh process.
    private sealed record Place(string File, string JsonPath);

    private sealed record SettingOf(Component Component, string Field);

    public SceneBuilder(ContentLibrary library) => _library = library;

    /// <summary>
    /// Whether the scene has been built clean before from the same parsed files: its rules are not checked again, nor
    /// are the places kept that only a problem's message would need, nor do its prefabs' files need looking for.
    /// </summary>
    public bool Checked { get; init; }

    public List<SceneObject> BuildScene(string file) => BuildScene(_library.GetFile(file, ContentKind.Scene));

    /// <summary>Builds a parsed scene, whether it came from a file under content/ or from text given from outside.</summary>
    public List<SceneObject> BuildScene(ContentFile parsed)
    {
        var roots = new List<SceneObject>();
        var file = parsed.File;
        Include(parsed);
        var scope = new Scope(file) { SceneRoots = roots };
        var chain = new List<string> { file };
        foreach (var def in parsed.Objects)
            if (BuildObject(def, scope, chain) is { } o) { roots.Add(o); _validRoots.Add(o); }
        ResolveAll();
        if (!Checked) CheckRules(checkReferences: true);
        ThrowIfAny();
        return roots;
    }

    public SceneObject BuildPrefab(string file)
    {
        var root = Instantiate(file, file, JsonPaths.Root, new List<string>());
        if (root is not null) _validRoots.Add(root);
        ResolveAll();
        // A prefab on its own may leave references to the scene that places it; those are checked with the scene.
        CheckRules(checkReferences: false);
        ThrowIfAny();
        return root!;
    }

    private void ThrowIfAny()
    {
        if (_errors.Count > 0) throw new ContentException(_errors.ToArray());
    }

    private void Error(string file, string path, string message) => Add(new ContentError(file, path, message));

    private void Add(ContentError e)
    {
        if (_seen.Add(e)) _errors.Add(e);
    }

    private void Include(ContentFile file)
    {
        if (!_included.Add(file.File)) return;
        foreach (var e in file.Errors) Add(e);
    }

    // ---- trees ----

    private SceneObject? Instantiate(string prefab, string file, string jsonPath, List<string> chain)
    {
        if (chain.Contains(prefab))
        {
            Error(file, jsonPath, $"prefab cycle: {string.Join(" -> ", chain.SkipWhile(f => f != prefab).Append(prefab))}");
            return null;
        }
        if (!Checked && !_library.Exists(prefab))
        {
            Error(file, jsonPath, $"prefab '{prefab}' does not exist under content/");
            return null;
        }
        var parsed = _library.GetFile(prefab, ContentKind.Prefab);
        Include(parsed);
        if (parsed.Objects.Count == 0) return null;
        var scope = new Scope(prefab);
        var root = BuildObject(parsed.Objects[0], scope, new List<string>(chain) { prefab });
        if (root is null) return null;
        scope.PrefabRoot = root;
        scope.PrefabRootName = root.Name;
        return root;
    }

    private SceneObject? BuildObject(ObjectDef def, Scope scope, List<string> chain)
    {
        if (def.RootOverride is not null)
        {
            if (def.Prefab is null) return null;
            var root = Instantiate(def.Prefab, scope.File, JsonPaths.Member(def.JsonPath, "prefab"), chain);
            if (root is null) return null;
            ApplyOverride(root, root, def.RootOverride, scope, chain);
            foreach (var ov in def.Overrides)
                if (FindInside(root, ov.Target, scope.File, JsonPaths.Member(ov.JsonPath, "target"), def.Prefab) is { } target)
                    ApplyOverride(root, target, ov, scope, chain);
            foreach (var (path, jsonPath) in def.Removes)
                if (FindInside(root, path, scope.File, jsonPath, def.Prefab) is { } gone)
                    gone.DetachRaw();
            return root;
        }

        var o = new SceneObject(def.Name) { Layer = def.Layer };
        if (!def.Active) o.SetActive(false);
        ApplyTransform(o, def.Transform, scope.File, def.JsonPath);
        foreach (var c in def.Components) AddComponent(o, c, scope);
        foreach (var child in def.Children)
            if (BuildObject(child, scope, chain) is { } built) o.AttachChildRaw(built);
        return o;
    }

    private void ApplyOverride(SceneObject root, SceneObject target, OverrideDef ov, Scope scope, List<string> chain)
    {
        if (ov.Name is { } name) target.Name = name;
        if (ov.Layer is { } layer) target.Layer = layer;
        if (ov.Active is { } active) target.SetActive(active);
        ApplyTransform(target, ov.Transform, scope.File, ov.JsonPath);
        foreach (var c in ov.Modify)
        {
            if (c.Type is not { } type) continue;
            var existing = target.Components.FirstOrDefault(x => x.GetType() == type)
                           ?? target.Components.FirstOrDefault(type.IsInstanceOfType);
            if (existing is null)
            {
                Error(scope.File, JsonPaths.Member(c.JsonPath, "type"),
                    $"'{Describe(root, target)}' has no {type.Name} to change; list it under addComponents to add one");
                continue;
            }
            foreach (var s in c.Settings) _pending.Add(new Pending(existing, s, scope, target));
            if (!Checked) _madeAt[existing] = new Place(scope.File, c.JsonPath);
        }
        foreach (var c in ov.Add) AddComponent(target, c, scope);
        foreach (var child in ov.Children)
            if (BuildObject(child, scope, chain) is { } built) target.AttachChildRaw(built);
    }

    private static string Describe(SceneObject root, SceneObject target)
    {
        if (target == root) return root.Name;
        var names = new List<string>();
        for (var o = target; o is not null && o != root; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return root.Name + "/" + string.Join("/", names);
    }

    private void ApplyTransform(SceneObject o, TransformDef t, string file, string objectPath)
    {
        if (t.Position is { } p) o.LocalPosition = p;
        if (t.Rotation is { } r) o.LocalEulerAngles = r;
        if (t.Scale is not { } s) return;
        o.LocalScale = s;
        if (!Checked) _scaledAt[o] = new Place(file, JsonPaths.Member(JsonPaths.Member(objectPath, "transform"), "scale"));
    }

    private void AddComponent(SceneObject o, ComponentDef def, Scope scope)
    {
        if (def.Type is not { } type) return;
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException e)
        {
            Error(scope.File, def.JsonPath, $"{type.Name} could not be made: {e.InnerException?.Message ?? e.Message}");
            return;
        }
        o.Add(c);
        foreach (var s in def.Settings) _pending.Add(new Pending(c, s, scope, o));
        if (!Checked) _madeAt[c] = new Place(scope.File, def.JsonPath);
    }

    /// <summary>The [Required] and [Range] declarations of every component still in the build.</summary>
    private void CheckRules(bool checkReferences)
    {
        int? lastBuildIndex = null;
        bool anyLevelIndex = false;
        foreach (var c in _madeAt.Keys) anyLevelIndex |= SettingRules.HasLevelIndex(c.GetType());
        if (anyLevelIndex)
        {
            try { lastBuildIndex = BuildOrder.Read(_library).Count - 1; }
            catch (ContentException) { /* build.json reports its own problems */ }
        }
        foreach (var (c, at) in _madeAt)
        {
            if (!_validRoots.Contains(c.Owner.Root)) continue; // removed by an override
            foreach (var (field, problem) in SettingRules.Problems(c, checkReferences, _library.Kinds.NamesOf, lastBuildIndex))
            {
                if (_setAt.TryGetValue(new SettingOf(c, field), out var set)) Error(set.File, set.JsonPath, problem);
                else Error(at.File, JsonPaths.Member(at.JsonPath, field), problem);
            }
            // A prefab's final scale and children come from the scene that places it: these are judged there.
            if (checkReferences) CheckWhatThePartsNeed(c, at);
        }
    }

    /// <summary>
    /// What a component needs of the tree it is in, which the game would otherwise find out playing: the components it
    /// declares it needs beside it ([Needs]), a collider's shape at its scale, an animator's targets.
    /// </summary>
    private void CheckWhatThePartsNeed(Component c, Place at)
    {
        if (NeedsAttribute.Missing(c) is { } missing)
            Error(at.File, at.JsonPath, $"{c.GetType().Name} needs a {missing.Name} on its object too, and '{c.Owner.Name}' has none");
        switch (c)
        {
            case Physics.Collider collider:
            {
                var p = collider.ReadParams();
                if (collider.Validate(p) is not null) return; // the settings' own problems are reported by their rules
                if (collider.ScaleProblem(p, collider.Owner.LossyScale) is not { } problem) return;
                // Reported where the scale that takes the shape away was written, else at the collider.
                for (var o = collider.Owner; o is not null; o = o.Parent)
                    if (_scaledAt.TryGetValue(o, out var scaled) && collider.ScaleProblem(p, o.LocalScale) is not null)
                    {
                        Error(scaled.File, scaled.JsonPath, problem);
                        return;
                    }
                Error(at.File, at.JsonPath, problem);
                break;
            }
            case Animation.Animator animator:
            {
                var where = _setAt.TryGetValue(new SettingOf(c, nameof(Animation.Animator.controller)), out var set) ? set : at;
                foreach (var problem in animator.TargetProblems()) Error(where.File, where.JsonPath, problem);
                break;
            }
        }
    }

    /// <summary>An object inside a prefab instance, by a path relative to its root ("" is the root itself).</summary>
    private SceneObject? FindInside(SceneObject root, string path, string file, string jsonPath, string prefab)
    {
        var o = root;
        if (path.Length == 0) return o;
        foreach (var part in path.Split('/'))
        {
            o = Child(o, part, file, jsonPath, $"'{path}' in {prefab}");
            if (o is null) return null;
        }
        return o;
    }

    private SceneObject? Child(SceneObject parent, string name, string file, string jsonPath, string what)
    {
        SceneObject? found = null;
        int count = 0;
        foreach (var c in parent.Children)
            if (c.Name == name) { found ??= c; count++; }
        if (count == 1) return found;
        if (count == 0)
            Error(file, jsonPath, $"no object at {what}: '{parent.Name}' has no child '{name}'{Names.Hint(name, parent.Children.Select(c => c.Name))}");
        else
            Error(file, jsonPath, $"{what} is ambiguous: '{parent.Name}' has {count} children named '{name}'; give them unique names");
        return null;
    }

    // ---- settings and references ----

    private void ResolveAll()
    {
        // Templates built while resolving add to the list, so it is walked by index.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!_validRoots.Contains(p.Owner.Root)) continue; // removed by an override
            if (Resolve(p.Setting.Value, p.Setting.Field.FieldType, p, out var value))
            {
                p.Setting.Field.SetValue(p.Target, value);
                if (!Checked) _setAt[new SettingOf(p.Target, p.Setting.Field.Name)] = new Place(p.Scope.File, p.Setting.Value.JsonPath);
            }
        }
    }

    private bool Resolve(ValueDef def, Type type, Pending p, out object? value)
    {
        value = null;
        switch (def)
        {
            case LiteralValue lit:
                value = lit.Value;
                return true;
            case ObjectRefValue r:
                value = FindObject(r.Path, p, r.JsonPath);
                return value is not null;
            case ComponentRefValue r:
            {
                if (FindObject(r.Path, p, r.JsonPath) is not { } o) return false;
                var c = o.Components.FirstOrDefault(r.Type.IsInstanceOfType);
                if (c is null)
                {
                    Error(p.Scope.File, r.JsonPath, $"'{r.Path}' has no {r.Type.Name}");
                    return false;
                }
                value = c;
                return true;
            }
            case PrefabRefValue r:
            {
                var root = Template(r.File, p.Scope.File, r.JsonPath);
                if (root is null) return false;
                if (r.Component is null)
                {
                    value = root;
                    return true;
                }
                value = root.Components.FirstOrDefault(r.Component.IsInstanceOfType);
                if (value is null) Error(p.Scope.File, r.JsonPath, $"template '{r.File}' has no {r.Component.Name} on its root '{root.Name}'");
                return value is not null;
            }
            case ListValue list:
            {
                bool ok = true;
                var items = new object?[list.Items.Length];
                for (int i = 0; i < items.Length; i++)
                    ok &= Resolve(list.Items[i], list.ElementType, p, out items[i]);
                if (!ok) return false;
                if (list.IsList)
                {
                    var l = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(list.ElementType), items.Length)!;
                    foreach (var item in items) l.Add(item);
                    value = l;
                }
                else
                {
                    var a = Array.CreateInstance(list.ElementType, items.Length);
                    for (int i = 0; i < items.Length; i++) a.SetValue(items[i], i);
                    value = a;
                }
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// A prefab built once per build as a template: a detached tree that no world holds, so it gets no callbacks
    /// and no search finds it; a spawner copies it into the world.
    /// </summary>
    private SceneObject? Template(string prefab, string file, string jsonPath)
    {
        if (_templates.TryGetValue(prefab, out var known)) return known;
        _templates[prefab] = null;
        var root = Instantiate(prefab, file, jsonPath, new List<string>());
        _templates[prefab] = root;
        if (root is not null) _validRoots.Add(root);
        return root;
    }

    private SceneObject? FindObject(string path, Pending p, string jsonPath)
    {
        var scope = p.Scope;
        var file = scope.File;
        string what = $"'{path}'";
        SceneObject? o;
        string[] parts;
        if (path.StartsWith('/'))
        {
            parts = path[1..].Split('/');
            if (scope.SceneRoots is { } roots)
            {
                var matches = roots.Where(r => r.Name == parts[0]).ToList();
                if (matches.Count != 1)
                {
                    Error(file, jsonPath, matches.Count == 0
                        ? $"no object at {what}: the scene has no root object '{parts[0]}'{Names.Hint(parts[0], roots.Select(r => r.Name))}"
                        : $"{what} is ambiguous: the scene has {matches.Count} root objects named '{parts[0]}'; give them unique names");
                    return null;
                }
                o = matches[0];
            }
            else
            {
                if (scope.PrefabRoot is null || parts[0] != scope.PrefabRootName)
                {
                    Error(file, jsonPath, $"no object at {what}: paths from '/' in a prefab start at its root '/{scope.PrefabRootName}'");
                    return null;
                }
                o = scope.PrefabRoot;
            }
            parts = parts[1..];
        }
        else
        {
            o = p.Owner;
            parts = path.Split('/');
        }
        foreach (var part in parts)
        {
            if (part == ".") continue;
            if (part == "..")
            {
                if (o == scope.PrefabRoot || o.Parent is null)
                {
                    Error(file, jsonPath, scope.SceneRoots is null
                        ? $"{what} leaves the prefab (it goes above its root '{scope.PrefabRootName}')"
                        : $"{what} goes above the scene's root objects");
                    return null;
                }
                o = o.Parent;
                continue;
            }
            o = Child(o, part, file, jsonPath, what);
            if (o is null) return null;
        }
        return o;
    }
}
