using System.Text.RegularExpressions;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>A compiled program with the uniforms it declares and their locations.</summary>
public sealed class LoadedShader
{
    private readonly Dictionary<string, int> _locations = new();

    private LoadedShader? _other;

    /// <summary>Wraps a compiled program.</summary>
    public LoadedShader(string name, Shader shader, Dictionary<string, UniformType> declared)
    {
        Name = name;
        Shader = shader;
        Declared = declared;
        LocateFunc = Locate;
        LightDir = Locate("lightDir");
        LightColor = Locate("lightColor");
        Ambient = Locate("ambientColor");
        Time = Locate("_Time");
        SlicePivot = Locate("slicePivot");
        LightVP = Locate("lightVP");
        ShadowMap = Locate("shadowMap");
        ShadowStrength = Locate("shadowStrength");
        ShadowTexel = Locate("shadowTexel");
        ShadowDepth = Locate("shadowDepth");
        ShadowReach = Locate("shadowReach");
        Highlight = Locate("highlight");
    }

    /// <summary>The shader's name under content/shaders/.</summary>
    public string Name { get; }

    /// <summary>The raylib program.</summary>
    public Shader Shader { get; }

    /// <summary>Uniforms declared in the sources.</summary>
    public IReadOnlyDictionary<string, UniformType> Declared { get; }

    /// <summary>Locate as a cached delegate, so binding allocates nothing.</summary>
    public Func<string, int> LocateFunc { get; }

    /// <summary>Locations of the uniforms the renderer fills once per frame (-1 when absent).</summary>
    public int LightDir { get; }

    /// <summary>Location of the light colour.</summary>
    public int LightColor { get; }

    /// <summary>Location of the ambient colour.</summary>
    public int Ambient { get; }

    /// <summary>Location of the game time.</summary>
    public int Time { get; }

    /// <summary>Location of the point a cut measures its sides from, filled per draw (-1 when absent).</summary>
    public int SlicePivot { get; }

    /// <summary>Location of the world-to-light-clip matrix of the shadow map.</summary>
    public int LightVP { get; }

    /// <summary>Location of the shadow map's sampler.</summary>
    public int ShadowMap { get; }

    /// <summary>Location of the shadows' darkness (0: none).</summary>
    public int ShadowStrength { get; }

    /// <summary>Location of the shadow map's texel size.</summary>
    public int ShadowTexel { get; }

    /// <summary>Location of the world units a map depth of 1 stands for.</summary>
    public int ShadowDepth { get; }

    /// <summary>Location of how far a shadow reaches from its caster.</summary>
    public int ShadowReach { get; }

    /// <summary>Location of the hover highlight.</summary>
    public int Highlight { get; }

    /// <summary>The texture unit last written to this program's shadowMap, so unchanged draws skip the upload.</summary>
    public int LastShadowSlot = -1;

    /// <summary>The highlight last written to this program, so unchanged draws skip the upload.</summary>
    public float LastHighlight = -1f;

    /// <summary>The material bound to this program last, and its version, so repeated draws skip the uploads.</summary>
    public object? LastMaterial;

    /// <summary>The version of LastMaterial when it was bound.</summary>
    public int LastVersion;

    /// <summary>
    /// The build of this program that reads the shadow map (shadowed) or leaves it out; a program without shadows is
    /// its own build for both.
    /// </summary>
    public LoadedShader WithShadows(bool shadowed) => _other is { } o && shadowed != Shadowed ? o : this;

    /// <summary>Whether this build reads the shadow map (the program's own build does, if it has shadows at all).</summary>
    public bool Shadowed { get; private set; } = true;

    /// <summary>Pairs this build with its other one.</summary>
    internal void SetOther(LoadedShader other, bool shadowed)
    {
        _other = other;
        Shadowed = shadowed;
    }

    /// <summary>The location of a uniform (-1 when the program does not use it).</summary>
    public int Locate(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
            _locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
        return loc;
    }
}

/// <summary>Loads the programs under content/shaders/ by name, once; a shared vertex stage unless a name has its own.</summary>
public sealed partial class ShaderLibrary : IDisposable
{
    private readonly string _folder;
    private readonly Dictionary<string, LoadedShader> _loaded = new();
    private readonly Action<string> _report;

    /// <summary>A library over a shader folder; problems are reported as one line each.</summary>
    public ShaderLibrary(string folder, Action<string> report)
    {
        _folder = folder;
        _report = report;
    }

    /// <summary>The program of a name; falls back to "lit" (with one report) when it cannot be loaded.</summary>
    public LoadedShader Get(string name)
    {
        if (_loaded.TryGetValue(name, out var s)) return s;
        s = TryLoad(name);
        if (s is null)
        {
            _report($"shader '{name}' could not be loaded from {_folder}; drawing with 'lit'");
            s = name == "lit" ? LoadDefault() : Get("lit");
        }
        _loaded[name] = s;
        return s;
    }

    private LoadedShader? TryLoad(string name)
    {
        if (!ShaderSource.Exists(_folder, name + ".fs")) return null;
        string vsFile = ShaderSource.Exists(_folder, name + ".vs") ? name + ".vs" : "world.vs";
        if (ShaderSource.Read(_folder, vsFile, _report) is not { } vs || ShaderSource.Read(_folder, name + ".fs", _report) is not { } fs)
            return null;
        if (!fs.Contains(ShadowsSymbol, StringComparison.Ordinal)) return Compile(name, vs, fs);
        // Two builds: one that reads the shadow map, and one without it for draws no shadow can reach.
        if (Compile(name, vs, WithPrelude(fs, $"#define {ShadowsSymbol} 1")) is not { } shadowed) return null;
        if (Compile(name, vs, WithPrelude(fs, $"#define {ShadowsSymbol} 0")) is not { } plain) return shadowed;
        shadowed.SetOther(plain, shadowed: true);
        plain.SetOther(shadowed, shadowed: false);
        return shadowed;
    }

    /// <summary>The define a program's source tests to leave the shadow map out (see lighting.glsl).</summary>
    public const string ShadowsSymbol = "SHADOWS";

    /// <summary>
    /// source with lines put right after its #version line (or first, without one), where GLSL wants defines
    /// and extension requests; texture gathering is asked for where the driver has it.
    /// </summary>
    public static string WithPrelude(string source, string lines)
    {
        string prelude = lines + "\n#extension GL_ARB_texture_gather : enable\n";
        int at = source.StartsWith("#version", StringComparison.Ordinal) ? 0 : source.IndexOf("\n#version", StringComparison.Ordinal);
        if (at < 0) return prelude + source;
        int end = source.IndexOf('\n', at + 1);
        return end < 0 ? source + "\n" + prelude : source[..(end + 1)] + prelude + source[(end + 1)..];
    }

    private static LoadedShader? Compile(string name, string vs, string fs)
    {
        var shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(shader)) return null;
        return new LoadedShader(name, shader, ShaderUniforms.Parse(vs, fs));
    }

    private static unsafe LoadedShader LoadDefault()
    {
        // Null sources give raylib's own default program.
        var shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
        return new LoadedShader("lit", shader, new Dictionary<string, UniformType>());
    }

    /// <summary>Unloads every program.</summary>
    public void Dispose()
    {
        var all = new HashSet<LoadedShader>();
        foreach (var s in _loaded.Values)
        {
            all.Add(s.WithShadows(true));
            all.Add(s.WithShadows(false));
        }
        foreach (var s in all) Raylib.UnloadShader(s.Shader);
        _loaded.Clear();
    }
}
