namespace Doorbound.Desktop;

/// <summary>
/// Builds a level once in a world of its own, on a pool thread, while the window and its OpenGL are being made:
/// the first build of a level in a process pays for compiling the code it runs (tens of milliseconds even
/// ReadyToRun, for the framework's generic types over ours), and paid there it no longer holds up the first
/// drawn frame. The throwaway world has its own log without sinks, preferences in memory and no drawer; it never
/// steps, so no start callback runs and nothing of it is seen or saved.
/// </summary>
public static class LevelWarmUp
{
    /// <summary>Starts building the level at buildIndex from the content folder; failures are ignored (the real build reports them).</summary>
    public static Task Start(string contentRoot, int buildIndex) => Task.Run(() =>
    {
        try
        {
            var world = GameWorld.Create(new GameWorldOptions { ContentRoot = contentRoot, CaptureLog = false });
            if (buildIndex < world.Scenes.BuildOrder.Count) world.Scenes.LoadNow(buildIndex);
        }
        catch (Exception)
        {
            // Only a head start: whatever is wrong shows in the game's own build of the scene.
        }
    });
}
