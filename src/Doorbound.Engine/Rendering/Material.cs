using Doorbound.Engine.Maths;

namespace Doorbound.Engine.Rendering;

/// <summary>
/// A shader name and its named properties (int, float, vector, colour). Properties reach the shader as
/// uniforms of the same names. "_Color" is the main colour.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main colour property.</summary>
    public const string MainColor = "_Color";

    private readonly PropertyMap<int> _ints = new();
    private readonly PropertyMap<float> _floats = new();
    private readonly PropertyMap<Vec3> _vectors = new();
    private readonly PropertyMap<Rgba> _colors = new();

    public Material(string shader, string name = "material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>The shader's name under content/shaders/ (lit, slice, dissolve, portal).</summary>
    public string Shader { get; set; }

    public string Name { get; set; }

    /// <summary>Raised when any property changes, so a drawer can refresh its uniforms.</summary>
    public int Version { get; private set; }

    public Rgba Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>Sets an integer property (a property holds one value: this replaces one of another kind).</summary>
    public void SetInt(string name, int value) { Forget(name, _ints); _ints.Set(name, value); Version++; }

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value) { Forget(name, _floats); _floats.Set(name, value); Version++; }

    /// <summary>Sets a vector property; a shader that declares the name as a float reads its x.</summary>
    public void SetVector(string name, Vec3 value) { Forget(name, _vectors); _vectors.Set(name, value); Version++; }

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Rgba value) { Forget(name, _colors); _colors.Set(name, value); Version++; }

    // The last write of a name wins, whatever its kind, as the shader has one uniform of that name; a write of the
    // same kind replaces the value where it stands.
    private void Forget(string name, object keep)
    {
        if (_ints != keep) _ints.Remove(name);
        if (_floats != keep) _floats.Remove(name);
        if (_vectors != keep) _vectors.Remove(name);
        if (_colors != keep) _colors.Remove(name);
    }

    public int GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public Vec3 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vec3.Zero;

    /// <summary>The colour property; white when it was never set.</summary>
    public Rgba GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Rgba.White;

    public bool HasProperty(string name) =>
        _ints.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name);

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vec3> Vectors => _vectors;
    public IReadOnlyDictionary<string, Rgba> Colors => _colors;

    /// <summary>An independent copy with the same shader and properties.</summary>
    public Material Clone()
    {
        var m = new Material(Shader, Name + " (instance)");
        _ints.CopyTo(m._ints);
        _floats.CopyTo(m._floats);
        _vectors.CopyTo(m._vectors);
        _colors.CopyTo(m._colors);
        return m;
    }
}
