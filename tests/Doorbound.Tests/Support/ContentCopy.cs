using Doorbound.Engine.Content;

namespace Doorbound.Tests.Support;

/// <summary>A throwaway copy of the game's content folder (and a home folder beside it) for tests that break files.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Folder = Directory.CreateTempSubdirectory("doorbound-content-").FullName;
        Root = Path.Combine(Folder, "content");
        Home = Path.Combine(Folder, "home");
        Directory.CreateDirectory(Home);
        Copy(ContentRoot.Find(null, AppContext.BaseDirectory), Root);
    }

    /// <summary>The folder that holds the copy, the home folder and anything a test puts outside the content.</summary>
    public string Folder { get; }

    /// <summary>The copied content folder.</summary>
    public string Root { get; }

    /// <summary>A home folder for the game's preferences and logs.</summary>
    public string Home { get; }

    /// <summary>The full path of a file of the copy.</summary>
    public string this[string relative] => Path.Combine(Root, relative);

    /// <summary>Replaces a content file's text.</summary>
    public void Write(string relative, string text) => File.WriteAllText(this[relative], text);

    /// <summary>Replaces a content file with a symbolic link to target.</summary>
    public void Link(string relative, string target)
    {
        if (File.Exists(this[relative])) File.Delete(this[relative]);
        File.CreateSymbolicLink(this[relative], target);
    }

    /// <summary>Runs the game on the copy (DOORBOUND_CONTENT and DOORBOUND_HOME set).</summary>
    public GameProcess Run(params string[] args) =>
        GameProcess.Run(args, new Dictionary<string, string?> { ["DOORBOUND_CONTENT"] = Root, ["DOORBOUND_HOME"] = Home });

    /// <summary>Runs the game on the copy in a window (see GameProcess.CanOpenWindow).</summary>
    public GameProcess RunWindowed(params string[] args) =>
        GameProcess.RunWindowed(args, new Dictionary<string, string?> { ["DOORBOUND_CONTENT"] = Root, ["DOORBOUND_HOME"] = Home });

    /// <summary>Runs check-content on the copy.</summary>
    public GameProcess Check() => GameProcess.Run(["check-content", Root], Home);

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
