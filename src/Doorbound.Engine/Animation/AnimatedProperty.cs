namespace Doorbound.Engine.Animation;

/// <summary>What a curve of a clip writes on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>The object's local position.</summary>
    Position,

    /// <summary>The object's local rotation, keyed as Euler angles in degrees.</summary>
    Rotation,

    /// <summary>The object's local scale.</summary>
    Scale,

    /// <summary>The colour of the UI image or UI text on the object.</summary>
    Color,
}
