namespace Doorbound.Engine.Animation;

/// <summary>The kinds of parameter an animator controller declares.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A flag that stays as set until set again.</summary>
    Bool,

    /// <summary>A flag that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller, with its kind and starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, bool DefaultValue);
