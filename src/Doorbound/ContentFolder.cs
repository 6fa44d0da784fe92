namespace Doorbound;

/// <summary>Finds the game's content/ folder: beside the program, else in the working folder or one of its parents.</summary>
public static class ContentFolder
{
    /// <summary>The content folder (one that holds shaders/), or null.</summary>
    public static string? Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "shaders"))) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "shaders"))) return c;
        }
        return null;
    }
}
