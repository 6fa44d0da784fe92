using Doorbound.Engine.Content;

namespace Doorbound.Tests.Parts;

/// <summary>Paths into the game's content folder, found the way the game finds it.</summary>
internal static class ContentFolder
{
    public static string Path(params string[] parts) =>
        System.IO.Path.Combine(new[] { ContentRoot.Find(null, AppContext.BaseDirectory) }.Concat(parts).ToArray());
}
