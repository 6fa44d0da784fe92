namespace Doorbound.Tests.Parts;

/// <summary>Finds the repository's content/ folder from the test binaries.</summary>
internal static class ContentFolder
{
    public static string Path(params string[] parts)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Doorbound.slnx")))
                return System.IO.Path.Combine(new[] { dir.FullName, "content" }.Concat(parts).ToArray());
        }
        throw new DirectoryNotFoundException("no Doorbound.slnx above " + AppContext.BaseDirectory);
    }
}
