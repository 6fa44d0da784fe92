using Doorbound.Engine;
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
        var rules = new LoaderRules(_maxLevels, _level, _seed);
        (World.GetSystem<LoaderRules.Kept>() ?? World.AddSystem(new LoaderRules.Kept())).Rules = rules;
        if (!persisted && _level == 0) prefs.SetInt(LevelKey, 1);
        if (rules.Choose(counter, persisted, World.Random) is int level) World.Scenes.Load(level);
    }

    /// <summary>
    /// The level the loader will start when it next loads, as far as the world can tell now (from the counter and the
    /// rules the loader last started with), without drawing from the world's random numbers; null when it cannot
    /// tell (the loader has not run in this world) or the loader will start none.
    /// </summary>
    public static int? NextFromLoader(World world)
    {
        if (world.GetSystem<LoaderRules.Kept>()?.Rules is not { } rules) return null;
        var prefs = world.Prefs;
        bool persisted = prefs.HasKey(LevelKey) && rules.Override >= 0;
        int counter = rules.Override < 0 ? 0 : prefs.GetInt(LevelKey);
        return rules.Choose(counter, persisted, new Engine.Randomness.SeededRandom(unchecked(counter + rules.Seed)));
    }
}

/// <summary>The loader's settings: how many levels there are, the developer override, and the seed of the draw beyond the last.</summary>
public sealed record LoaderRules(int MaxLevels, int Override, int Seed)
{
    /// <summary>
    /// The level to start for a counter (persisted: whether the counter was saved before), drawing from random,
    /// already seeded with counter + Seed, past the last level; null: the loader stays (a wiped install).
    /// </summary>
    public int? Choose(int counter, bool persisted, Engine.Randomness.SeededRandom random)
    {
        if (!persisted && Override == 0) return 1;
        if (Override < 0) return null;
        if (Override >= 1 && Override <= MaxLevels) return Override;
        if (Override > MaxLevels)
        {
            random.Seed(unchecked(Override + Seed));
            return random.Range(1, MaxLevels + 1);
        }
        return counter <= MaxLevels ? counter : random.Range(1, MaxLevels + 1);
    }

    /// <summary>The rules the loader last started with, kept by the world across scene loads.</summary>
    public sealed class Kept : WorldSystem
    {
        /// <summary>The loader's rules, null before it has run.</summary>
        public LoaderRules? Rules { get; set; }
    }
}
