using Doorbound.Engine.Content;

namespace Doorbound.Rendering;

/// <summary>Where a UI image's texture is read from: only a file under content/, through the one path check content reads use.</summary>
public static class UiTexturePath
{
    /// <summary>The texture's full path, or null with the reason (a path that leaves content/, or no such file).</summary>
    public static string? Find(string contentRoot, string relative, out string problem)
    {
        var full = ContentPaths.Resolve(contentRoot, relative, out problem);
        if (full is null) return null;
        if (File.Exists(full)) return full;
        problem = $"texture '{relative}' not found under {contentRoot}";
        return null;
    }
}
