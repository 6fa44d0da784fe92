/*
 * Checks Animation.RigidBody.Move in a world of quarter-second frames: force mode feeds the body's
 * velocity, straight mode places the object and leaves the velocity at zero, and an object without
 * a body ends the routine with a logged error.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;
using Kinetta;
using KAction = Kinetta.Action;

namespace Doorbound.Tests.Kinetta;

public class RigidBodyRoutineTests
{
    private static (TweenWorld, PhysicsBody) WithBody()
    {
        var t = new TweenWorld(0.25f);
        var body = t.Target.Add<PhysicsBody>();
        // Gravity is off so that the routine is the sole source of vertical speed in the force
        // test.
        body.UseGravity = false;
        t.Target.Add<SphereCollider>().radius = 0.25f;
        return (t, body);
    }

    [Theory]
    [InlineData(Space.World)]
    [InlineData(Space.Self)]
    public void Force_adds_the_eased_share_to_the_velocity_every_frame_whatever_the_space(Space space)
    {
        var (t, body) = WithBody();
        t.Start(Animation.RigidBody.Move(Function.Linear, 1f, t.Target, new object[] { new Vec3(0, 1, 0), KAction.Force, space }));
        // Progress 0 at the start call, then 0.25, 0.5 and 0.75: the vertical speed sums them.
        Assert.Equal(0f, body.Velocity.Y, 5);
        var speeds = t.Trace(3, () => body.Velocity.Y);
        Assert.Equal(new[] { 0.25f, 0.75f, 1.5f }, speeds.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Straight_places_the_object_between_its_start_and_the_target()
    {
        var (t, body) = WithBody();
        t.Target.Position = new Vec3(1, 0, 0);
        // One second in 0.25 s frames covers the 2 units from 1 to 3 in steps of 0.5, so the first
        // frame gives 1 + 0.25 * 2 = 1.5.
        t.Start(Animation.RigidBody.Move(Function.Linear, 1f, t.Target, new object[] { new Vec3(3, 0, 0) }));
        var xs = t.Trace(4, () => t.Target.Position.X);
        Assert.Equal(new[] { 1.5f, 2f, 2.5f, 3f }, xs.Select(v => MathF.Round(v, 4)));
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    [Fact]
    public void Without_a_rigid_body_the_routine_fails_at_its_start_and_moves_nothing()
    {
        var t = new TweenWorld(0.25f);
        var r = t.Start(Animation.RigidBody.Move(Function.Linear, 1f, t.Target, new object[] { new Vec3(3, 0, 0) }));
        // The first step runs inside Start, and its exception goes to the log rather than to the
        // caller, so the returned routine has already ended.
        Assert.False(r.IsRunning);
        Assert.Contains("Exception in routine Move of Runner/TweenRunner: TweenException: 'Box' has no rigid body to move", t.Errors);
        Assert.Equal(Vec3.Zero, t.Target.Position);
    }
}
