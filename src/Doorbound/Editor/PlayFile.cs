using Doorbound.Editor.Model;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;

namespace Doorbound.Editor;

/// <summary>A player's level file played on its own (`doorbound play FILE`, "Your levels"): checked, then put after the campaign's levels.</summary>
public static class PlayFile
{
    /// <summary>The scene name an own level gets in the build order: never one of the campaign's, whatever the file is called.</summary>
    public static string SceneName(string levelName) => "own:" + levelName;

    /// <summary>
    /// Reads and checks the file at path and makes it an own level of the world (the one of the same name again, with
    /// the file as it is now, when it was played before); null with the one line that says why when the file cannot
    /// be played (nothing changes then).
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
        string name = SceneName(file.Name);
        if (world.OwnLevels().All.FirstOrDefault(l => l.Name == name) is { } known)
        {
            known.Text = file.Bytes;
            known.CloseUp = true;
            return known;
        }
        return world.OwnLevels().Add(library, name, file.Label, file.Name, file.Bytes);
    }

    // A level played on its own never passes through the loader, where the analytics start: the loader's own starter
    // (its key and settings) is put into the world instead, and keeps itself across loads as it does there.
    private static void StartAnalytics(World world, ContentLibrary library)
    {
        if (FlurryStart.instance.IsAlive() && FlurryStart.instance!.Owner.World == world) return;
        var starter = library.BuildScene(BuildOrder.Read(library)[0]).FirstOrDefault(r => r.Get<FlurryStart>() is not null);
        if (starter is not null) world.Spawn(starter);
    }
}
