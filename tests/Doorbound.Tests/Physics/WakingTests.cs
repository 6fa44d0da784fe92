using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Physics;

/// <summary>A body that has fallen asleep wakes for a push from code (a velocity write and a support that goes away: BodyTests).</summary>
public class WakingTests
{
    [Fact]
    public void A_force_on_a_sleeping_crate_lifts_it_in_the_next_step()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        w.StepUntil("the crate to fall asleep", () => body.IsSleeping, 600);
        float resting = crate.Position.Y;

        body.AddForce(new Vec3(0, 600, 0)); // on 1 kg for one 0.02 s step: 12 units per second up
        w.Step();
        Assert.False(body.IsSleeping);
        Assert.True(crate.Position.Y > resting + 0.1f, $"crate at {crate.Position}, rested at {resting}");
    }

    [Fact]
    public void A_spin_given_to_a_sleeping_body_turns_it()
    {
        var w = Scene.NewWorld();
        var crate = Scene.Box(w, "Crate", new Vec3(0, 3, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        body.UseGravity = false;
        body.angularDrag = 0;
        body.ApplySettings();
        w.StepUntil("the crate to fall asleep", () => body.IsSleeping, 600);

        body.AngularVelocity = new Vec3(0, 0.5f, 0);
        w.Step(10); // 0.2 s at half a radian a second: 5.7 degrees
        Assert.False(body.IsSleeping);
        Assert.Equal(5.73f, Quat.Angle(Quat.Identity, crate.Rotation), 1);
    }
}
