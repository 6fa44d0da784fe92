using Doorbound.Editor.Model;
using Doorbound.Editor.Session;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Editor;

/// <summary>An editing session over the game's own content, saving into a levels folder of its own that goes with it.</summary>
internal sealed class EditorFixture : IDisposable
{
    public EditorFixture()
    {
        Content = new ContentLibrary(ContentRoot.Find(), GameWiring.ContentKinds());
        Folder = Path.Combine(Path.GetTempPath(), "doorbound-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Editor = new LevelEditor(Content, Folder);
    }

    public ContentLibrary Content { get; }

    public string Folder { get; }

    public LevelEditor Editor { get; }

    public Palette Palette => Editor.Palette;

    /// <summary>The smallest level that can be won: the character on the floor at the left, a wall, the door at the right.</summary>
    public (int Character, int Wall, int Door) Basic()
    {
        int character = Editor.Place("character", new Vec3(-6, 0, 0)) ?? throw new InvalidOperationException(Editor.Status);
        int wall = Editor.Place("wall", new Vec3(-2, 0, 0)) ?? throw new InvalidOperationException(Editor.Status);
        int door = Editor.Place("door", new Vec3(3, 0, 0)) ?? throw new InvalidOperationException(Editor.Status);
        return (character, wall, door);
    }

    /// <summary>The editor opened in a headless game world at 1280x720, as the window opens it.</summary>
    public (World World, EditSession Session) StartSession()
    {
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find(), Width = 1280, Height = 720 });
        var session = new EditSession(world, Content, Editor);
        session.Start();
        return (world, session);
    }

    /// <summary>A file in the levels folder with the given text.</summary>
    public string Write(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { /* a file still open on a slow machine; the temp folder is cleaned anyway */ }
    }
}
