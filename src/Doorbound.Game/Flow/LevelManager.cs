using Doorbound.Engine.Analytics;
using Doorbound.Engine.Objects;

namespace Doorbound.Game.Flow;

/// <summary>The loader scene's component: reads the level counter, reports the attempt and loads the level scene.</summary>
public sealed class LevelManager : Component
{
    /// <summary>The persisted level counter.</summary>
    public const string LevelKey = "Level";

    /// <summary>Number of level scenes; also the highest level build index.</summary>
    [Setting, LevelIndex] private int _maxLevels = 0;

    /// <summary>Developer override: 0 none, positive always that level, negative wipe the preferences and load nothing.</summary>
    [Setting] private int _level = 0;

    /// <summary>Added to the counter (or the override) to seed the draw of levels beyond the last.</summary>
    [Setting] private int _seed = 1337;

    protected override void OnStart()
    {
        var prefs = World.Prefs;
        if (_level < 0) prefs.DeleteAll();
        bool persisted = prefs.HasKey(LevelKey);
        int counter = prefs.GetInt(LevelKey);
        World.Random.Seed(unchecked(counter + _seed));
        World.Analytics.LogEvent("Level " + counter + " started");

        if (!persisted && _level == 0)
        {
            prefs.SetInt(LevelKey, 1);
            World.Scenes.Load(1);
        }
        else if (_level < 0)
        {
            // The loader stays: a wiped install is the whole point of a negative override.
        }
        else if (_level >= 1 && _level <= _maxLevels) World.Scenes.Load(_level);
        else if (_level > _maxLevels)
        {
            World.Random.Seed(unchecked(_level + _seed));
            World.Scenes.Load(World.Random.Range(1, _maxLevels + 1));
        }
        else if (counter <= _maxLevels) World.Scenes.Load(counter);
        else World.Scenes.Load(World.Random.Range(1, _maxLevels + 1));
    }
}
