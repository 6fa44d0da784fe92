using Doorbound.Engine.Scenes;

namespace Doorbound.Engine.Content;

/// <summary>Connects the content folder to a world's scene manager: the build order comes from build.json.</summary>
public static class ContentScenes
{
    /// <summary>
    /// Reads build.json and makes it the world's build order; each scene is built from its file when loaded.
    /// Files may name the world's content kinds, or the registry's component types when one is given.
    /// Returns the library, whose cache makes a reload of a scene skip the disk. Throws ContentException.
    /// </summary>
    public static ContentLibrary Install(World world, string contentRoot, ComponentRegistry? registry = null)
    {
        var library = new ContentLibrary(contentRoot, registry is null ? world.ContentKinds : new ContentKinds(registry));
        ContentKinds.ApplyPhysicsSettings(world, contentRoot);
        Install(world, library);
        return library;
    }

    /// <summary>Makes build.json of the library the world's build order.</summary>
    public static void Install(World world, ContentLibrary library)
    {
        var scenes = BuildOrder.Read(library);
        world.Scenes.SetBuildOrder(scenes.Select(file =>
            new SceneDefinition(Path.GetFileNameWithoutExtension(file), w => library.LoadScene(w, file), () => library.BuildScene(file))));
    }
}
