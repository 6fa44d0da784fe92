using Doorbound.Engine.Content;

namespace Doorbound.Tests.Levels;

/// <summary>The levels of the build order (index 1 on), each with the names of its solution and wrong play.</summary>
public static class LevelSet
{
    private static readonly Lazy<IReadOnlyList<string>> Scenes = new(() =>
        BuildOrder.Read(new ContentLibrary(ContentRoot.Find())));

    /// <summary>The scene files of the levels in order: the first is level 1.</summary>
    public static IReadOnlyList<string> LevelScenes => Scenes.Value.Skip(1).ToList();

    /// <summary>The scene's name as solutions name it: "scenes/level4.json" is "level4".</summary>
    public static string SceneName(string sceneFile) => Path.GetFileNameWithoutExtension(sceneFile);

    /// <summary>The level number of a scene ("level4"): its place in the build order, so a test follows a level when it moves.</summary>
    public static int LevelOf(string scene)
    {
        int index = LevelScenes.Select(SceneName).ToList().IndexOf(scene);
        Assert.True(index >= 0, $"{scene} is not in the build order");
        return index + 1;
    }

    /// <summary>The solution file of a level: Solutions/NAME.json.</summary>
    public static string Solution(int level) => SceneName(LevelScenes[level - 1]) + ".json";

    /// <summary>The wrong play of a level: Solutions/NAME-wrong.json.</summary>
    public static string WrongPlay(int level) => SceneName(LevelScenes[level - 1]) + "-wrong.json";

    /// <summary>Whether a file of that name is among the recorded solutions.</summary>
    public static bool Recorded(string file) => File.Exists(Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", file));

    /// <summary>Every level number, for theories that run once per level.</summary>
    public static TheoryData<int> Numbers
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 1; i <= LevelScenes.Count; i++) data.Add(i);
            return data;
        }
    }
}
