namespace Doorbound.Tests.Levels;

/// <summary>The enemy and turret levels are lost, not only left unwon, by their wrong plays (the solutions are played with every level).</summary>
public class EnemyLevelTests
{
    /// <summary>The level number of a scene: its place in the build order.</summary>
    private static int LevelOf(string scene)
    {
        int index = LevelSet.LevelScenes.Select(LevelSet.SceneName).ToList().IndexOf(scene);
        Assert.True(index >= 0, $"{scene} is not in the build order");
        return index + 1;
    }

    [Theory]
    [InlineData("level9", 500, "Bullet ded from Character")]
    [InlineData("level10", 500, "Bullet ded from Character")]
    [InlineData("level11", 500, "Bullet ded from Character")]
    [InlineData("level12", 500, "Bullet ded from Character")]
    [InlineData("level13", 500, "Bullet ded from Character")]
    [InlineData("hatch", 500, "Bullet ded from Character")]
    public void The_wrong_play_loses_and_the_level_is_played_again(string scene, int frames, string death)
    {
        int level = LevelOf(scene);
        var run = LevelRun.Play(level, frames, scene + "-wrong.json");
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        Assert.Equal(new[] { $"Level {level} started", $"Level {level} failed!", $"Level {level} started" }, events.Take(3));
        Assert.Contains(death, run.Messages);
    }
}
