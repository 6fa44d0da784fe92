using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Physics;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Game;

/// <summary>The world every caller makes holds each piece the game plays with; a piece left out is a different game.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class GameWorldTests
{
    [Fact]
    public void The_game_world_builds_the_loader_plays_by_the_contents_physics_and_saves_only_what_the_game_saves()
    {
        FlurryStart.instance = null;
        var world = GameWorld.Create(new GameWorldOptions { ContentRoot = ContentRoot.Find() });
        try
        {
            // Saves: the rules of what the game writes hold in memory too.
            world.Prefs.SetInt(LevelManager.LevelKey, 0);
            var refused = Assert.Single(world.LogCapture!.Lines);
            Assert.Equal(LogLevel.Error, refused.Level);
            Assert.False(world.Prefs.HasKey(LevelManager.LevelKey));

            // The game's components: the loader builds and, on a first start, saves level 1 and loads it.
            world.Scenes.LoadNow(0);
            world.Step(2);
            Assert.Equal(1, world.Scenes.CurrentIndex);
            Assert.Equal(1, world.Prefs.GetInt(LevelManager.LevelKey));
            Assert.DoesNotContain(world.LogCapture.Lines.Skip(1), l => l.Level >= LogLevel.Warning);

            // The content's physics: sight boxes on layer 11 touch nothing.
            Assert.False(world.Physics().Settings.LayersCollide(11, 0));
            // The game's presets: the win's confetti.
            Assert.Contains(Confetti.PresetName, world.ContentKinds.NamesOf(ParticleEmitter.PresetKind)!);
        }
        finally
        {
            world.Analytics.Shutdown();
            FlurryStart.instance = null;
        }
    }
}
