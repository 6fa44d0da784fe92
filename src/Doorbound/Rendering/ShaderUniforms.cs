using System.Text.RegularExpressions;

namespace Doorbound.Rendering;

/// <summary>The GLSL types a material property can be written into.</summary>
public enum UniformType { Float, Int, Vec2, Vec3, Vec4, Other }

/// <summary>The uniforms a GLSL program declares, read from its source, so that values are converted to the declared type.</summary>
public static partial class ShaderUniforms
{
    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*(\[[^\]]*\])?\s*;", RegexOptions.Multiline)]
    private static partial Regex Declaration();

    /// <summary>Every uniform declared in the sources, by name.</summary>
    public static Dictionary<string, UniformType> Parse(params string[] sources)
    {
        var found = new Dictionary<string, UniformType>();
        foreach (var src in sources)
            foreach (Match m in Declaration().Matches(src))
                found[m.Groups[2].Value] = m.Groups[1].Value switch
                {
                    "float" => UniformType.Float,
                    "int" or "bool" => UniformType.Int,
                    "vec2" => UniformType.Vec2,
                    "vec3" => UniformType.Vec3,
                    "vec4" => UniformType.Vec4,
                    _ => UniformType.Other,
                };
        return found;
    }
}
