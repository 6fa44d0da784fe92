using System.Text.Json;
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Levels;

/// <summary>The enemy and turret levels: each is won by its recorded solution and lost by its wrong play.</summary>
public class EnemyLevelTests
{
    /// <summary>The level number of a scene: its index in the build order.</summary>
    private static int LevelOf(string scene)
    {
        var build = File.ReadAllText(Path.Combine(ContentRoot.Find(null, AppContext.BaseDirectory), "build.json"));
        using var doc = JsonDocument.Parse(build, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var scenes = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToList();
        int index = scenes.IndexOf($"scenes/{scene}.json");
        Assert.True(index > 0, $"{scene} is not in the build order");
        return index;
    }

    [Theory]
    [InlineData("level9", 900)]
    [InlineData("level10", 1100)]
    [InlineData("level11", 1100)]
    [InlineData("level12", 900)]
    [InlineData("level13", 1000)]
    public void The_recorded_solution_wins_and_the_next_level_starts(string scene, int frames)
    {
        int level = LevelOf(scene);
        var run = LevelRun.Play(level, frames, scene + ".json");
        var events = run.Events.Select(e => e.Name).ToList();
        Assert.DoesNotContain(run.Messages, m => m.StartsWith("Solution stopped"));
        Assert.Equal($"Level {level} started", events[0]);
        int won = events.IndexOf($"Level {level} completed!");
        Assert.True(won > 0, string.Join(" | ", events));
        Assert.Equal($"Level {level + 1} started", events.ElementAtOrDefault(won + 1));
        Assert.DoesNotContain(events, e => e.EndsWith(" failed!"));
    }

    [Theory]
    [InlineData("level9", 500, "Bullet ded from Character")]
    [InlineData("level10", 500, "Bullet ded from Character")]
    [InlineData("level11", 500, "Bullet ded from Character")]
    [InlineData("level12", 500, "Bullet ded from Character")]
    [InlineData("level13", 500, "Bullet ded from Character")]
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
