namespace Doorbound.Engine.Maths;

/// <summary>Which frame a position or rotation is given in: the world's, or the object's own (relative to its parent).</summary>
public enum Space
{
    World = 0,
    Self = 1,
}
