using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Flow;

/// <summary>Stands in for the door's animator on the exit object: only its enabled flag matters here.</summary>
public sealed class Animator : Component;
