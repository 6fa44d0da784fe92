using Doorbound.Engine.Logging;
using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// Turns a material into uniform writes for one program: every uniform the program declares for
/// materials gets the material's value, converted to the declared type (a vector written to a float
/// uniform gives its x), or the default of an unset property (0, white for a colour), so no value
/// leaks from the material drawn before. Rebuilt only when the material changes. A property the
/// program does not declare is ignored, with one log line per material.
/// </summary>
public sealed class MaterialBinding
{
    /// <summary>Uniforms the renderer itself fills; a material cannot set them.</summary>
    public static readonly HashSet<string> EngineUniforms = new()
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "lightDir", "lightColor", "ambientColor",
        "_Time", "colDiffuse", "texture0", "slicePivot", "lightVP", "shadowMap", "shadowStrength", "shadowTexel", "highlight",
        "shadowDepth", "shadowReach",
    };

    private readonly List<UniformWrite> _writes = new();
    private bool _warned;

    /// <summary>The material's change counter when the writes were built; -1 before the first build.</summary>
    public int BuiltVersion { get; private set; } = -1;

    /// <summary>The program the writes were built for.</summary>
    public object? BuiltFor { get; private set; }

    /// <summary>The writes, in declaration order.</summary>
    public IReadOnlyList<UniformWrite> Writes => _writes;

    /// <summary>Rebuilds the writes if the material or the program changed since the last call.</summary>
    public void Refresh(Material material, object program, IReadOnlyDictionary<string, UniformType> declared,
        Func<string, int> locate, Log? log)
    {
        if (BuiltVersion == material.Version && ReferenceEquals(BuiltFor, program)) return;
        BuiltVersion = material.Version;
        BuiltFor = program;
        _writes.Clear();
        foreach (var (name, type) in declared)
        {
            if (type == UniformType.Other || EngineUniforms.Contains(name)) continue;
            int loc = locate(name);
            // A declared but unused uniform is optimised away by the driver; nothing to write then.
            if (loc < 0) continue;
            var (x, y, z, w) = ValueOf(material, name, type);
            _writes.Add(new UniformWrite(name, loc, type, x, y, z, w));
        }
        if (_warned) return;
        List<string>? unknown = null;
        foreach (var name in material.Ints.Keys) Check(name);
        foreach (var name in material.Floats.Keys) Check(name);
        foreach (var name in material.Vectors.Keys) Check(name);
        foreach (var name in material.Colors.Keys) Check(name);
        if (unknown is null) return;
        _warned = true;
        log?.Warning($"Material '{material.Name}': shader '{material.Shader}' has no property " +
                     string.Join(", ", unknown.Select(u => "\"" + u + "\"")) + "; ignored");

        void Check(string name)
        {
            if (!declared.ContainsKey(name) || EngineUniforms.Contains(name)) (unknown ??= new()).Add(name);
        }
    }

    private static (float, float, float, float) ValueOf(Material m, string name, UniformType type)
    {
        if (m.Colors.TryGetValue(name, out var c)) return (c.R, c.G, c.B, c.A);
        if (m.Vectors.TryGetValue(name, out var v)) return (v.X, v.Y, v.Z, 0);
        if (m.Floats.TryGetValue(name, out var f)) return (f, 0, 0, 0);
        if (m.Ints.TryGetValue(name, out var i)) return (i, 0, 0, 0);
        return type == UniformType.Vec4 ? (1, 1, 1, 1) : (0, 0, 0, 0);
    }
}
