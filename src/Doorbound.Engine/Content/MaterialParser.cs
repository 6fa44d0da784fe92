/*
 * Parsing turns a JSON root into a Material, or into null once a problem has been added to the
 * caller's error list. Parse walks the root's members in one pass, passing each property group to
 * Group with a callback that reads and stores one value, and the shader name to Shader for
 * checking. A bad entry does not stop the walk, so one run can report several problems.
 */
using System.Text.Json;
using Doorbound.Engine.Rendering;

namespace Doorbound.Engine.Content;

/// <summary>
/// Reads a material file: {"format": 1, "shader": "lit", "ints": {...}, "floats": {...}, "vectors": {...},
/// "colors": {...}}, each group mapping property names to values of its kind.
/// </summary>
internal static class MaterialParser
{
    /// <summary>
    /// Used only for spelling hints; the switch in Parse decides what is accepted, so a new key
    /// belongs in both.
    /// </summary>
    private static readonly string[] Keys = { "format", "shader", "ints", "floats", "vectors", "colors" };

    public static Material? Parse(ContentLibrary library, string file, JsonElement root, List<ContentError> errors)
    {
        var r = new JsonReading(file, errors);
        // The list may already hold entries, so success is judged by growth from this count, not
        // by emptiness.
        int before = errors.Count;
        if (!r.IsObject(root, JsonPaths.Root, "a material")) return null;
        r.Format(root, SceneParser.Version);
        var material = new Material("", file);
        bool hasShader = false;
        foreach (var m in r.Members(root, JsonPaths.Root))
        {
            var mp = JsonPaths.Member(JsonPaths.Root, m.Name);
            switch (m.Name)
            {
                case "format": break;
                case "shader":
                    // Set even when the value is rejected, so a bad name is not also reported as
                    // missing.
                    hasShader = true;
                    if (r.String(m.Value, mp) is { } shader && Shader(library, shader, r, mp)) material.Shader = shader;
                    break;
                case "ints": Group(r, m.Value, mp, (name, e, p) => { if (r.Int(e, p) is { } v) material.SetInt(name, v); }); break;
                case "floats": Group(r, m.Value, mp, (name, e, p) => { if (r.Float(e, p) is { } v) material.SetFloat(name, v); }); break;
                case "vectors": Group(r, m.Value, mp, (name, e, p) => { if (r.Vec3(e, p) is { } v) material.SetVector(name, v); }); break;
                case "colors": Group(r, m.Value, mp, (name, e, p) => { if (r.Color(e, p) is { } v) material.SetColor(name, v); }); break;
                default: r.Error(mp, $"unknown key '{m.Name}'{Names.Hint(m.Name, Keys)}"); break;
            }
        }
        if (!hasShader) r.Error(JsonPaths.Root, "\"shader\" is missing");
        return errors.Count == before ? material : null;
    }

    private static void Group(JsonReading r, JsonElement e, string path, Action<string, JsonElement, string> read)
    {
        if (!r.IsObject(e, path, "a group of properties by name")) return;
        foreach (var m in r.Members(e, path)) read(m.Name, m.Value, JsonPaths.Member(path, m.Name));
    }

    /// <summary>A shader is named, not pathed; when content/shaders/ exists the name must match a file in it.</summary>
    private static bool Shader(ContentLibrary library, string shader, JsonReading r, string path)
    {
        // All is true for an empty string, hence the separate length test.
        if (shader.Length == 0 || !shader.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            r.Error(path, $"'{shader}' is not a shader name (letters, digits, '_' and '-')");
            return false;
        }
        var folder = Path.Combine(library.Root, "shaders");
        if (!Directory.Exists(folder)) return true;
        // Cutting at the first dot makes "lit.vert" and "lit.frag" both "lit", listed once.
        var known = Directory.EnumerateFiles(folder).Select(f => Path.GetFileName(f).Split('.')[0]).Distinct().ToList();
        // Case matters here but not in the hint: "Lit" fails against "lit", yet "lit" is
        // suggested.
        if (known.Contains(shader, StringComparer.Ordinal)) return true;
        r.Error(path, $"no shader '{shader}' in shaders/{Names.Hint(shader, known)}");
        return false;
    }
}
