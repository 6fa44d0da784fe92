namespace Kinetta;

/// <summary>An easing curve: takes an animation's linear progress and returns the shaped progress.</summary>
public delegate float FunctionHandler(float val);
