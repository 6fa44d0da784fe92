using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Game.Damage;
using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Figures;

/// <summary>What a figure shows that its own logic does not play: the fall, the landing with its dust, the limp pose of the dead.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class FigurePosesTests
{
    // The stage's floor top is at y 0 and the character's centre stands 0.9 above it; no door, so it never runs.
    [Theory]
    [InlineData(0.95f, false)] // placed a hand above the floor, as the levels place it: it just settles
    [InlineData(1.2f, false)]  // a step down: too slow to be a fall
    [InlineData(4f, true)]
    public void A_character_dropped_falls_lands_in_a_crouch_with_dust_and_stands_again_only_after_a_real_drop(float height, bool falls)
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/character.json", new Vec3(-3, height, 0));
        var model = s.Get<Animator>("/Character/Model");
        var dust = s.Get<ParticleEmitter>("/Character/Dust");
        var states = new HashSet<string>();
        bool dusted = false;
        for (int f = 0; f < 150; f++)
        {
            s.World.Step();
            states.Add(model.CurrentState);
            if (dust.AliveCount > 0 && !dusted)
            {
                dusted = true;
                Assert.Equal("Land", model.CurrentState);
                Assert.All(dust.Particles.ToArray(), p => Assert.InRange(p.Position.Y, -0.1f, 0.4f));
            }
        }
        Assert.Equal(falls, states.Contains("Fall"));
        Assert.Equal(falls, states.Contains("Land"));
        Assert.Equal(falls, dusted);
        Assert.Equal("Idle", model.CurrentState);
    }

    // Level 8 (the first portal level): the character drops out of the ceiling portal in sight of the door and runs
    // the moment it lands; the run takes over from the fall in that frame, and the landing still raises its dust.
    [Fact]
    public void A_character_that_lands_in_sight_of_the_door_runs_at_once_and_its_landing_still_raises_dust()
    {
        using var s = Scenario.Level(8, closeUp: false);
        var model = s.Get<Animator>("/Character/Model");
        var dust = s.Get<ParticleEmitter>("/Character/Dust");
        var player = s.Get<Player>("/Character");
        bool fell = false;
        s.Play("level4.json")
         .Until("the character drops out of the ceiling portal", () => fell |= model.CurrentState == "Fall", withinSeconds: 5)
         .Until("it runs", () => player.IsRunning, withinSeconds: 3)
         .Then("the dust flies under its feet", () => Assert.True(dust.AliveCount > 0));
    }

    [Theory]
    [InlineData("prefabs/character.json", "/Character", "/Character/Model")]
    [InlineData("prefabs/guard.json", "/Enemy", "/Enemy/Model/Rig")]
    [InlineData("prefabs/strong_enemy.json", "/Enemy", "/Enemy/Model/Rig")]
    public void A_dead_figure_goes_limp_at_the_knees_and_elbows_that_no_ragdoll_body_holds(string prefab, string root, string model)
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place(prefab, new Vec3(-3, 0.95f, 0));
        s.Wait(0.5f);
        var knee = s.Object(model + "/LegL/Knee");
        var elbow = s.Object(model + "/ArmL/Elbow");
        Quat kneeAlive = knee.LocalRotation, elbowAlive = elbow.LocalRotation;
        s.Do("the ragdoll takes the limbs", () => s.Get<RagdollController>(root).ActivateRagdoll())
         .Wait(0.6f)
         .Then("the knee and elbow have bent well past their living pose", () =>
         {
             Assert.False(s.Get<Animator>(model).ComponentEnabled);
             Assert.True(Quat.Angle(kneeAlive, knee.LocalRotation) > 30, $"the knee turned {Quat.Angle(kneeAlive, knee.LocalRotation):0.#} degrees");
             Assert.True(Quat.Angle(elbowAlive, elbow.LocalRotation) > 25, $"the elbow turned {Quat.Angle(elbowAlive, elbow.LocalRotation):0.#} degrees");
         });
    }
}
