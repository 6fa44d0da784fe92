using Doorbound.Editor.Model;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Game.Flow;

namespace Doorbound.Editor;

/// <summary>A player's level file played on its own (`doorbound play FILE`): checked, then put after the campaign's levels.</summary>
public static class PlayFile
{
    /// <summary>The scene name an own level gets in the build order: never one of the campaign's, whatever the file is called.</summary>
    public static string SceneName(string levelName) => "own:" + levelName;

    /// <summary>
    /// Reads and checks the file at path and appends it to the world's build order as an own level; null with the one
    /// line that says why when the file cannot be played (nothing is added then).
    /// </summary>
    public static OwnLevel? Install(World world, ContentLibrary library, string path, out string? refusal)
    {
        var file = LevelFiles.Read(path, library);
        if (!file.Sound)
        {
            refusal = file.Refusal;
            return null;
        }
        refusal = null;
        StartAnalytics(world, library);
        return world.OwnLevels().Add(library, SceneName(file.Name), file.Label, file.Name, file.Bytes);
    }

    // A level played on its own never passes through the loader, where the analytics start: the loader's own starter
    // (its key and settings) is put into the world instead, and keeps itself across loads as it does there.
    private static void StartAnalytics(World world, ContentLibrary library)
    {
        var starter = library.BuildScene(BuildOrder.Read(library)[0]).FirstOrDefault(r => r.Get<FlurryStart>() is not null);
        if (starter is not null) world.Spawn(starter);
    }
}
