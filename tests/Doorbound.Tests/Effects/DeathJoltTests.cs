using Doorbound.Desktop;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Rendering;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Effects;

/// <summary>The character's death flashes the screen and shakes the view for a moment; the player's setting keeps the view still.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class DeathJoltTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_death_flashes_and_shakes_the_view_for_a_moment_and_the_setting_keeps_it_still(bool shakes)
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/character.json", new Vec3(-3, 0.95f, 0));
        var jolt = new DeathJolt(s.World) { Shakes = shakes };
        var player = s.Get<Player>("/Character");
        for (int f = 0; f < 30; f++)
        {
            s.World.Step();
            jolt.Update(s.World);
            Assert.Equal((0f, Vec3.Zero), (jolt.Flash, jolt.Offset));
        }

        s.Place("prefabs/laser.json", new Vec3(-3, 4.1f, 0));
        int frames = 0;
        while (!player.IsDead && frames++ < 30)
        {
            s.World.Step();
            jolt.Update(s.World);
        }
        Assert.True(player.IsDead, "the laser did not kill the character");
        Assert.Equal(DeathJolt.FlashStrength, jolt.Flash, 3);

        float most = 0f;
        var flashes = new List<float>();
        for (int f = 0; f < 40; f++)
        {
            s.World.Step();
            jolt.Update(s.World);
            most = MathF.Max(most, jolt.Offset.Length);
            flashes.Add(jolt.Flash);
        }
        // The flash fades at once and is gone within a fifth of a second; the shake is over within half a second.
        Assert.True(flashes.Zip(flashes.Skip(1)).All(p => p.Second <= p.First), "the flash came back");
        Assert.Equal(0f, flashes[12]);
        Assert.Equal(Vec3.Zero, jolt.Offset);
        if (shakes) Assert.InRange(most, 0.05f, DeathJolt.ShakeReach * 1.3f); // across and up, 0.8 of that
        else Assert.Equal(0f, most);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)] // turned off
    [InlineData(0, 1, false)] // reduced motion keeps the view still as well
    public void The_shake_follows_its_own_setting_and_reduced_motion(int shakeOff, int reducedMotion, bool shakes)
    {
        var prefs = new Preferences();
        prefs.SetInt(SavedValues.CameraShakeOffKey, shakeOff);
        prefs.SetInt(SavedValues.ReducedMotionKey, reducedMotion);
        Assert.Equal(shakes, new WindowSettings(prefs).CameraShake);
    }
}
