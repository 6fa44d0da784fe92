using Doorbound.Engine.Content;
using Doorbound.Engine.Storage;

namespace Doorbound.Rendering;

/// <summary>Where a UI image's texture is read from: only a file under content/, through the one path check content reads use.</summary>
public static class UiTexturePath
{
    /// <summary>The texture's full path, or null with the reason (a path that leaves content/, or no such file).</summary>
    public static string? Find(string contentRoot, string relative, out string problem)
    {
        var full = ContentPaths.Resolve(contentRoot, relative, out problem);
        if (full is null) return null;
        if (!File.Exists(full))
        {
            problem = $"texture '{relative}' not found under {contentRoot}";
            return null;
        }
        // raylib reads the file itself: a device, a pipe or a huge file is refused before it gets there.
        if (ContentPaths.ResolveFile(contentRoot, relative, RegularFile.ImageLimit, out var refused) is null)
        {
            problem = $"texture {refused}";
            return null;
        }
        return full;
    }
}
