using Doorbound.Engine;

namespace Doorbound.Game.Flow;

/// <summary>
/// What the desktop's keys and menus do to the level flow: restart the level at once, list the levels reached,
/// and start from a chosen one. Each goes through the loader, as every attempt does.
/// </summary>
public static class LevelControls
{
    /// <summary>
    /// Restarts the level now: a level still in play is lost first (its loss is raised and reported as any loss
    /// is), then the loader (or a player's own level itself) is loaded at the end of this frame instead of after the
    /// usual wait.
    /// </summary>
    public static void Restart(World world)
    {
        var exit = world.FindFirst<Exit>();
        if (exit is not null && !exit.IsOver) exit.Restart();
        world.Scenes.Load(OwnLevels.AttemptGoesTo(world));
    }

    /// <summary>The highest level the player has reached: the counter, or a higher one kept from before a level was chosen.</summary>
    public static int Reached(World world) =>
        Math.Max(Math.Max(1, world.Prefs.GetInt(LevelManager.LevelKey)), world.Prefs.GetInt(SavedValues.ReachedKey));

    /// <summary>How many level scenes of the campaign the build order holds (scene 0 is the loader; own levels come after).</summary>
    public static int LevelCount(World world) =>
        Math.Max(0, world.Scenes.BuildOrder.Count - 1 - (world.GetSystem<OwnLevels>()?.All.Count ?? 0));

    /// <summary>The levels the level select offers: 1 up to the highest reached (all of them past the last level).</summary>
    public static int Selectable(World world) => Math.Min(Reached(world), LevelCount(world));

    /// <summary>
    /// Plays the level the counter stood at once more (Retry after a win, which has already moved the counter on):
    /// the counter goes back to it, the highest reached kept aside first, and the loader is loaded at the end of this
    /// frame. Past the last level the same counter seeds the same draw, so the same scene comes again.
    /// </summary>
    public static void Replay(World world, int counter)
    {
        var prefs = world.Prefs;
        prefs.SetInt(SavedValues.ReachedKey, Reached(world));
        prefs.SetInt(LevelManager.LevelKey, Math.Max(1, counter));
        world.Scenes.Load(0);
    }

    /// <summary>
    /// Plays from level n: the counter is set to n (the highest reached is kept aside first) and the loader is loaded
    /// at the end of this frame. A level not yet reached is refused.
    /// </summary>
    public static bool Select(World world, int n)
    {
        if (n < 1 || n > Selectable(world)) return false;
        var prefs = world.Prefs;
        prefs.SetInt(SavedValues.ReachedKey, Reached(world));
        prefs.SetInt(LevelManager.LevelKey, n);
        world.Scenes.Load(0);
        return true;
    }
}
