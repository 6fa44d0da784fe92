using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Scenarios;

/// <summary>
/// Every level waits for the player: left alone for thirty seconds from its load, with the opening close-up or
/// without it (as a retry opens), it is neither won nor lost, and the character stands where the level put it.
/// Enemies act from their creation, so an enemy level has to start with its line of fire blocked.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class LeftAloneTests
{
    public static TheoryData<int, bool> Levels
    {
        get
        {
            var data = new TheoryData<int, bool>();
            foreach (int level in LevelSet.Numbers)
            {
                data.Add(level, true);
                data.Add(level, false);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_left_alone_for_thirty_seconds_is_neither_won_nor_lost(int level, bool closeUp)
    {
        using var s = Scenario.Level(level, closeUp);
        var start = s.Object("/Character").Position;
        s.Wait(30, "leave the level alone for 30 s");
        Assert.Equal(new[] { $"Level {level} started" }, s.Events);
        var player = s.Get<Player>("/Character");
        Assert.False(player.IsRunning || player.IsDead,
            $"the character {(player.IsDead ? "died" : "runs")} at {s.Object("/Character").Position}, placed at {start}");
    }
}
