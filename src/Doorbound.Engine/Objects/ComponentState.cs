namespace Doorbound.Engine.Objects;

/// <summary>Where a component is in its life; only the world's lifecycle moves it from one to the next.</summary>
public enum ComponentState
{
    /// <summary>Not created yet: detached, or on an object that has not been active in a world.</summary>
    New,

    /// <summary>Created, but disabled or on an inactive object: no callbacks.</summary>
    Dormant,

    /// <summary>Created, enabled and on an active object: it takes part in the frame.</summary>
    Live,

    /// <summary>Destroyed; the reference stays, the component is gone.</summary>
    Destroyed,
}
