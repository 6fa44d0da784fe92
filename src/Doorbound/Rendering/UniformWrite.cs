namespace Doorbound.Rendering;

/// <summary>One value ready for a uniform: its location, declared type and up to four components.</summary>
public readonly record struct UniformWrite(string Name, int Location, UniformType Type, float X, float Y, float Z, float W)
{
    /// <summary>The value as an integer, for int uniforms.</summary>
    public int AsInt => (int)MathF.Round(X);
}
