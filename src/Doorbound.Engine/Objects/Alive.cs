using System.Diagnostics.CodeAnalysis;

namespace Doorbound.Engine.Objects;

/// <summary>Tells live references from null or destroyed ones (a C# reference stays non-null after a destroy).</summary>
public static class Alive
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.Owner.IsDestroyed;
}
