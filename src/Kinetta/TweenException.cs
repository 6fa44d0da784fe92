namespace Kinetta;

/// <summary>Raised by an animation routine that cannot go on: a required parameter is missing or its object is gone.</summary>
public sealed class TweenException(string message) : Exception(message);
