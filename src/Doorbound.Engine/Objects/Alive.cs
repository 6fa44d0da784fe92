using System.Diagnostics.CodeAnalysis;

namespace Doorbound.Engine.Objects;

/// <summary>Tells live references from null or destroyed ones (a C# reference stays non-null after a destroy).</summary>
public static class Alive
{
    /// <summary>Not null and not destroyed (it may be inactive).</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Not null, State is not Destroyed (it may be dormant), and its object is not destroyed (a component added to one after it went never is).</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.Owner.IsDestroyed;
}
