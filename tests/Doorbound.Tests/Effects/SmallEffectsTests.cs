using Doorbound.Engine.Maths;
using Doorbound.Engine.Particles;
using Doorbound.Game.Players;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Effects;

/// <summary>Sparks where a creature steps into a laser, and dust from the face of a piece pulled against its stop.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class SmallEffectsTests
{
    // The character stands on the stage's floor (top at y 0, its middle 0.9 up); the beam hangs from 4.1 to the floor.
    [Theory]
    // The beam hangs a little to one side of the creature's middle, inside its body.
    [InlineData("prefabs/character.json", "/Character", -0.2f)]
    [InlineData("prefabs/strong_enemy.json", "/Enemy", 0.3f)]
    public void A_creature_in_a_laser_beam_throws_sparks_from_the_beam_at_its_middle_out_of_its_body(string prefab, string root, float beamOffset)
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place(prefab, new Vec3(-3, 0.95f, 0)).Wait(0.3f);
        var body = s.Object(root);
        s.Place("prefabs/laser.json", new Vec3(-3 + beamOffset, 4.1f, 0));
        var sparks = s.Get<ParticleEmitter>("/Laser/Beam/Sparks");
        Assert.Equal(0, sparks.AliveCount);
        Assert.True(s.World.StepUntil(() => sparks.AliveCount > 0, 10), "no sparks flew");
        Assert.Equal(-3 + beamOffset, sparks.Owner.Position.X, 3);
        Assert.InRange(sparks.Owner.Position.Y, 0.7f, 1.1f);
        // They fly back out of the body, not into it where they would be hidden.
        var first = sparks.Particles.ToArray();
        s.World.Step(3);
        float away = sparks.Particles.ToArray().Average(p => p.Position.X) - first.Average(p => p.Position.X);
        Assert.True(MathF.Sign(away) == MathF.Sign(sparks.Owner.Position.X - body.Position.X), $"the sparks went {away:0.###} along x");
    }

    // The gate stops with its centre at the margin's line and its face past it: the puff comes where it crosses the line.
    [Theory]
    [InlineData(7.9f, 1f, 0.9f)]   // pulled up into the top margin
    [InlineData(-1.6f, -1f, 0.1f)] // pulled down into the bottom margin
    public void A_piece_pulled_against_its_stop_puffs_dust_where_it_crosses_into_the_margin_it_is_pulled_toward(float pullTo, float way, float line)
    {
        using var s = Scenario.Empty().Place("prefabs/stage.json", Vec3.Zero).Place("prefabs/gate_piece.json", new Vec3(1, 2, 0.5f));
        var dust = s.Get<ParticleEmitter>("/Stage/StopDust");
        var gate = s.Object("/Gate");
        s.Gesture("press the gate, drag it toward a margin", $$"""
            [ { "press": "/Gate" }, { "drag": { "y": {{(way > 0 ? 5 : 0.5)}} }, "over": 0.2 } ]
            """);
        Assert.Equal(0, dust.AliveCount);
        s.Gesture("on into the margin", $$"""[ { "drag": { "y": {{pullTo}} }, "over": 0.2 }, { "release": true } ]""");
        Assert.True(dust.AliveCount > 0, "no dust at the stop");
        var camera = s.World.MainCamera!;
        float marginLine = camera.ViewportToWorldPoint(new Vec3(0.5f, line, -camera.Owner.Position.Z)).Y;
        Assert.Equal(marginLine, dust.Owner.Position.Y, 2);
        Assert.Equal(gate.Position.X, dust.Owner.Position.X, 3);
        // The face it was pulled toward lies past the line, the other one short of it.
        Assert.True(way * (gate.Position.Y + way * 1.5f - marginLine) > 0 && way * (gate.Position.Y - way * 1.5f - marginLine) < 0);
        // The puff leaves the way the gate was pulled.
        var first = dust.Particles.ToArray();
        s.World.Step(3);
        Assert.True(way * (dust.Particles.ToArray().Average(p => p.Position.Y) - first.Average(p => p.Position.Y)) > 0);
    }
}
