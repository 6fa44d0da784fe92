/*
 * Checks how PhysicsBody and the scene objects it sits on drive each other: kinematic targets,
 * parents and children, gravity, drag, mass, forces, freezing and sleep. Each test builds a fresh
 * world with Scene.NewWorld, places boxes, advances with w.Step and then compares positions and
 * velocities, or casts rays to learn where the collider really is. Expected numbers come from a
 * physics step of 0.02 s. Writes to the mass, drag and freeze fields are followed by
 * ApplySettings, while Velocity, UseGravity and IsKinematic are simply assigned.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Kinematic_move_arrives_within_the_step_and_pushes_a_dynamic_box()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var pusher = Scene.Box(w, "Pusher", new Vec3(-2, 0.5f, 0), Vec3.One, kinematic: true);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        w.Step(20);
        var body = pusher.Get<PhysicsBody>()!;
        float x = -2;
        // Each target is 0.05 further on, and the pusher must be within 0.0001 of it after a
        // single step. The facing sides start 1 unit apart, so contact comes after about 20 steps.
        // The pusher ends at x = 0 with its front at 0.5, which puts the crate's centre near 1.
        for (int i = 0; i < 40; i++)
        {
            x += 0.05f;
            var target = new Vec3(x, 0.5f, 0);
            body.MovePosition(target);
            w.Step();
            Assert.True(Scene.SquaredDifference(pusher.Position, target) < 1e-8f, $"step {i}: {pusher.Position} vs {target}");
        }
        Assert.True(crate.Position.X > 0.9f, $"crate at {crate.Position}");
        // With no new target the pusher must stop, not coast on at the speed of its last move.
        w.Step(5);
        Assert.Equal(x, pusher.Position.X, 5);
    }

    [Fact]
    public void Kinematic_body_follows_its_animated_parent()
    {
        var w = Scene.NewWorld();
        var rig = w.CreateObject("Rig");
        var limb = new SceneObject("Limb");
        limb.SetParent(rig, keepWorldPlacement: false);
        limb.LocalPosition = new Vec3(1, 0, 0);
        limb.Add<SphereCollider>().radius = 0.2f;
        limb.Add<PhysicsBody>().isKinematic = true;
        // Only the parent moves, after the limb's body has been added. The ray goes down at (1, 5,
        // 5), the rig's new place plus the limb's offset, so it hits only if the collider came
        // along.
        rig.Position = new Vec3(0, 0, 5);
        w.Step();
        Assert.True(w.Physics().Raycast(new Vec3(1, 5, 5), Vec3.Down, out var h));
        Assert.Same(limb, h.Object);
    }

    /// <summary>
    /// The simulation works in world space while the crate hangs under a holder at x = 3. World x
    /// must therefore stay 3; writing the world pose into the local one would give 6. The holder is
    /// at height 0, so local and world y agree, and a unit box at rest on the floor has its centre
    /// at 0.5.
    /// </summary>
    [Fact]
    public void Dynamic_body_under_a_moved_parent_writes_back_its_world_pose()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var holder = w.CreateObject("Holder");
        holder.Position = new Vec3(3, 0, 0);
        var crate = new SceneObject("Crate");
        crate.SetParent(holder, keepWorldPlacement: false);
        crate.LocalPosition = new Vec3(0, 2, 0);
        crate.Add<BoxCollider>();
        crate.Add<PhysicsBody>();
        w.Step(100);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        Assert.Equal(3f, crate.Position.X, 3);
        Assert.InRange(crate.LocalPosition.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Gravity_off_counts_in_the_very_next_step()
    {
        var w = Scene.NewWorld();
        var ball = Scene.Box(w, "Ball", new Vec3(0, 10, 0), Vec3.One);
        var body = ball.Get<PhysicsBody>()!;
        w.Step(5);
        body.UseGravity = false;
        // Read after the flag is cleared but before the step, so one more step of gravity would
        // show as a change of 0.1962. Switching gravity back on must then take exactly that much
        // in one step.
        float vy = body.Velocity.Y;
        w.Step();
        Assert.Equal(vy, body.Velocity.Y, 5);
        body.UseGravity = true;
        w.Step();
        Assert.Equal(vy - 9.81f * 0.02f, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(true, -0.1962f)]  // a new body falls from its very first step
    [InlineData(false, 0f)]       // gravity switched off before any step: the body stays put, it is not lifted
    public void A_new_body_follows_its_gravity_flag_from_the_first_step(bool gravity, float expectedVy)
    {
        var w = Scene.NewWorld();
        var ball = Scene.Box(w, "Ball", new Vec3(0, 10, 0), Vec3.One);
        var body = ball.Get<PhysicsBody>()!;
        body.UseGravity = gravity;
        // A call to Step need not run a physics step, so the loop goes on until the first one has
        // run, with at most 10 tries. The check that the count is exactly 1 makes the expected
        // speed that of a single step: -9.81 * 0.02 = -0.1962.
        int steps = 0;
        while (w.Clock.PhysicsSteps == 0 && steps++ < 10) w.Step();
        Assert.Equal(1, w.Clock.PhysicsSteps);
        Assert.Equal(expectedVy, body.Velocity.Y, 4);
    }

    [Fact]
    public void A_resting_body_under_a_moving_parent_stays_where_the_simulation_has_it()
    {
        // A ragdoll's limbs lie still (and fall asleep) while the body they hang under drifts away.
        var w = Scene.NewWorld();
        var root = w.CreateObject("Root");
        var rootBody = root.Add<PhysicsBody>();
        rootBody.UseGravity = false;
        var limb = w.CreateObject("Limb", root);
        limb.LocalPosition = new Vec3(0, 1, 0);
        var limbBody = limb.Add<PhysicsBody>();
        limbBody.UseGravity = false;
        limb.Add<BoxCollider>();
        w.Step();
        rootBody.Velocity = new Vec3(2, 0, 0);
        // At 2 units per second, 300 steps of 0.02 s carry the root about 12 units. A limb that
        // took its place from the hierarchy would be dragged along; being a body of its own, it
        // must stay at (0, 1, 0) even while asleep.
        w.Step(300);
        Assert.True(root.Position.X > 9f);
        Assert.True(limbBody.IsSleeping);
        Assert.True(Vec3.Distance(new Vec3(0, 1, 0), limb.Position) < 1e-4f, $"{limb.Position}");
    }

    [Fact]
    public void Switching_dynamic_to_kinematic_and_back_at_run_time()
    {
        var w = Scene.NewWorld();
        var crate = Scene.Box(w, "Crate", new Vec3(0, 10, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        w.Step(10);
        body.IsKinematic = true;
        float y = crate.Position.Y;
        w.Step(10);
        // An exact comparison: once kinematic, the falling crate must lose its speed and feel no
        // gravity at all.
        Assert.Equal(y, crate.Position.Y);
        body.IsKinematic = false;
        // An upward speed tells the restored dynamic body from one still held: one step of gravity
        // takes only 0.2 of the 1 unit per second, so the crate must rise.
        body.Velocity = new Vec3(0, 1, 0);
        w.Step();
        Assert.True(crate.Position.Y > y);
    }

    [Fact]
    public void Frozen_axes_stay_put()
    {
        var w = Scene.NewWorld();
        var crate = Scene.Box(w, "Crate", new Vec3(0, 10, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        body.freezePositionY = true;
        body.freezeRotationZ = true;
        // Hands the freeze flags to the simulation before any speed is given. Unfrozen, 10 steps
        // would drop the crate under gravity and turn it by 3 * 0.2 = 0.6 radians about z, while x
        // is free and moves about 0.2.
        body.ApplySettings();
        body.Velocity = new Vec3(1, 0, 0);
        body.AngularVelocity = new Vec3(0, 0, 3);
        w.Step(10);
        Assert.Equal(10f, crate.Position.Y);
        Assert.True(crate.Position.X > 0.1f);
        Assert.True(Quat.Angle(crate.Rotation, Quat.Identity) < 1e-3f);
    }

    [Fact]
    public void Sleeping_body_wakes_on_a_velocity_write()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        // The body must really be asleep first, or the test would say nothing about waking.
        // Afterwards three steps at 3 units per second, less gravity, lift it by about 0.16, to
        // 0.66.
        w.StepUntil("the body to fall asleep", () => body.IsSleeping, 600);
        body.Velocity = new Vec3(0, 3, 0);
        w.Step(3);
        Assert.True(crate.Position.Y > 0.6f, $"crate at {crate.Position}");
    }

    [Fact]
    public void Bad_values_log_the_object_and_keep_other_bodies_clean()
    {
        var w = Scene.NewWorld();
        Scene.Floor(w);
        var bad = Scene.Box(w, "Broken", new Vec3(0, 1, 0), Vec3.One);
        // Placed above the broken crate and overlapping it sideways, so that a not-a-number value
        // could reach this body through a contact between the two.
        var good = Scene.Box(w, "Fine", new Vec3(0.6f, 2.2f, 0), Vec3.One);
        bad.Get<PhysicsBody>()!.Velocity = new Vec3(float.NaN, 0, 0);
        bad.Position = new Vec3(float.NaN, 1, 0);
        var sphere = w.CreateObject("Ghost");
        sphere.Add<SphereCollider>().radius = -1;
        var box = w.CreateObject("Flat").Add<BoxCollider>();
        box.size = new Vec3(1, -2, 1);
        // Sixty steps give a bad value the chance to spread and a warning the chance to repeat;
        // the Flat collider must still be reported only once.
        w.Step(60);
        var log = w.LogCapture!.Messages;
        Assert.Contains(log, m => m.Contains("'Broken'") && m.Contains("velocity"));
        Assert.Contains(log, m => m.Contains("'Broken'") && m.Contains("not a number"));
        Assert.Contains(log, m => m.Contains("'Ghost'") && m.Contains("radius -1"));
        Assert.Contains(log, m => m.Contains("'Flat'") && m.Contains("size"));
        Assert.True(good.Position.IsFinite && bad.Get<PhysicsBody>()!.Velocity.IsFinite);
        Assert.Equal(1, log.Count(m => m.Contains("'Flat'")));
        Assert.False(w.Physics().Raycast(new Vec3(0, 10, 0), Vec3.Down, out var h, 20, 1 << 3));
    }

    [Fact]
    public void Kinematic_body_under_a_moving_dynamic_parent_follows_its_place_and_turn()
    {
        // A ragdoll's kinematic limbs ride on a simulated root that nothing writes from code.
        var w = Scene.NewWorld();
        var root = w.CreateObject("Root");
        root.Position = new Vec3(-3, 2, 1);
        var rootBody = root.Add<PhysicsBody>();
        rootBody.UseGravity = false;
        // Any angular drag would slow the spin and leave the root short of the quarter turn
        // checked below.
        rootBody.angularDrag = 0;
        rootBody.ApplySettings();
        var limb = new SceneObject("Limb");
        limb.LocalPosition = new Vec3(2, 0, 0);
        limb.Add<BoxCollider>().size = new Vec3(2, 0.2f, 0.2f); // long along the root's x
        limb.Add<PhysicsBody>().isKinematic = true;
        w.Spawn(limb, root);
        w.Step();

        rootBody.Velocity = new Vec3(1, 0, 0);
        rootBody.AngularVelocity = new Vec3(0, MathF.PI / 2, 0); // a quarter turn per second
        w.Step(50);
        rootBody.Velocity = Vec3.Zero;
        rootBody.AngularVelocity = Vec3.Zero;
        // The root has to stand still for the checks, so one step at zero speed follows, after
        // which root and limb must agree on the final pose.
        w.Step();

        // The root has come 1 unit along x and turned 90 degrees: its x axis now points along world -z.
        Assert.True(Vec3.Distance(new Vec3(-2, 2, 1), root.Position) < 1e-3f, $"root at {root.Position}");
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), root.Rotation) < 0.5f, $"root turned {root.EulerAngles}");
        // The limb covers 1 to 3 along the root's x, so 2.9 and 1.1 lie just inside its ends.
        // Hitting both shows that the collider has turned as well as moved; a limb that only moved
        // would be missed. The rays start 5 above the limb's middle and meet its top 0.1 sooner.
        var far = root.TransformPoint(new Vec3(2.9f, 0, 0));  // near the limb's outer end
        var near = root.TransformPoint(new Vec3(1.1f, 0, 0)); // near its inner end
        Assert.True(Vec3.Distance(new Vec3(-2, 2, -1.9f), far) < 0.05f, $"{far}");
        foreach (var p in new[] { far, near })
        {
            Assert.True(w.Physics().Raycast(p + new Vec3(0, 5, 0), Vec3.Down, out var hit), $"nothing at {p}");
            Assert.Same(limb, hit.Object);
            Assert.Equal(5 - 0.1f, hit.Distance, 3);
        }
        // Where the limb lay before the root moved and turned, there is nothing now.
        Assert.False(w.Physics().Raycast(new Vec3(-0.1f, 7, 1), Vec3.Down, out _));
    }

    /// <summary>
    /// Drag 0 must keep the whole speed, and high drag must shrink it without reversing it: at 20
    /// each step keeps 1 / 1.4, which leaves about 3.5 % after ten steps. The starting speed is 10,
    /// so the tolerance is one part in ten thousand of it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void Linear_drag_takes_its_share_of_the_speed_every_step(float drag)
    {
        var w = Scene.NewWorld();
        var puck = Scene.Box(w, "Puck", new Vec3(0, 10, 0), Vec3.One);
        var body = puck.Get<PhysicsBody>()!;
        body.UseGravity = false;
        body.drag = drag;
        body.ApplySettings();
        body.Velocity = new Vec3(6, 0, -8);
        w.Step(10);
        // Each 0.02 s step keeps 1 / (1 + drag * 0.02) of the speed.
        float kept = MathF.Pow(1f / (1f + drag * 0.02f), 10);
        Assert.True(Vec3.Distance(new Vec3(6, 0, -8) * kept, body.Velocity) < 1e-4f * 10, $"{body.Velocity}, expected {new Vec3(6, 0, -8) * kept}");
    }

    /// <summary>
    /// The two drags differ in every row, so using one in place of the other fails. With angular
    /// drag 0 and linear drag 5 the spin must stay at 4; with 20 and 1 it falls to about 0.14.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(20f, 1f)]
    public void Angular_drag_takes_its_share_of_the_spin_every_step_apart_from_linear_drag(float angularDrag, float drag)
    {
        var w = Scene.NewWorld();
        var top = Scene.Box(w, "Top", new Vec3(0, 10, 0), Vec3.One);
        var body = top.Get<PhysicsBody>()!;
        body.UseGravity = false;
        body.angularDrag = angularDrag;
        body.drag = drag;
        body.ApplySettings();
        body.AngularVelocity = new Vec3(0, 4, 0);
        w.Step(10);
        // Each 0.02 s step keeps 1 / (1 + angular drag * 0.02) of the spin.
        float kept = MathF.Pow(1f / (1f + angularDrag * 0.02f), 10);
        Assert.True(Vec3.Distance(new Vec3(0, 4, 0) * kept, body.AngularVelocity) < 1e-4f, $"{body.AngularVelocity}, expected {new Vec3(0, 4, 0) * kept}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_mass_that_is_not_above_zero_is_refused_and_the_body_keeps_the_mass_it_had(float mass)
    {
        var w = Scene.NewWorld();
        var crate = Scene.Box(w, "Crate", new Vec3(0, 10, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        body.UseGravity = false;
        // A valid mass is applied first, so that there is a known one to fall back on. The impulse
        // then reveals the mass in use: 4 / 2 = 2 units per second. Infinity is refused with the
        // same message as zero, negative and not-a-number values.
        body.mass = 2;
        body.ApplySettings();
        body.mass = mass;
        body.ApplySettings();
        Assert.Contains($"PhysicsBody on 'Crate': mass {mass} must be above 0; ignored", w.LogCapture!.Messages);
        body.AddImpulse(new Vec3(0, 4, 0)); // on 2 kg: 2 units per second
        Assert.Equal(new Vec3(0, 2, 0), body.Velocity);
        w.Step(5);
        Assert.True(crate.Position.IsFinite);
    }

    [Fact]
    public void A_force_acts_in_the_next_step_only_and_an_impulse_at_once()
    {
        var w = Scene.NewWorld();
        var crate = Scene.Box(w, "Crate", new Vec3(0, 10, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        body.UseGravity = false;
        body.mass = 2;
        body.angularDrag = 0;
        body.ApplySettings();
        w.Step();

        body.AddImpulse(new Vec3(0, 4, 0)); // 4 / 2 kg: 2 units per second at once
        Assert.Equal(new Vec3(0, 2, 0), body.Velocity);

        body.AddForce(new Vec3(10, 0, -4)); // for one step of 0.02 s on 2 kg: (0.1, 0, -0.04)
        w.Step();
        Assert.True(Vec3.Distance(new Vec3(0.1f, 2, -0.04f), body.Velocity) < 1e-5f, $"{body.Velocity}");
        // Three more steps without a new force must change nothing; a force that stayed on would
        // have brought x to 0.4.
        w.Step(3);
        Assert.True(Vec3.Distance(new Vec3(0.1f, 2, -0.04f), body.Velocity) < 1e-5f, $"{body.Velocity}");
    }

    [Theory]
    [InlineData(true)]  // turned by the simulation within the step
    [InlineData(false)] // put there at the start of the step
    public void A_turn_arrives_within_the_step_and_turns_the_collider(bool kinematic)
    {
        var w = Scene.NewWorld();
        var gate = Scene.Box(w, "Gate", new Vec3(4, 0, 0), new Vec3(2, 0.2f, 0.2f), kinematic);
        // Starting from a pitched pose means that the target cannot be reached by adding a turn
        // about y alone: MoveRotation has to set the whole orientation.
        gate.Rotation = Quat.Euler(40, 0, 0); // pitched about its long side to begin with
        var body = gate.Get<PhysicsBody>()!;
        // The dynamic gate has nothing beneath it and would otherwise fall, failing the exact
        // position check.
        body.UseGravity = false;
        w.Step();
        var target = Quat.Euler(0, 90, 0);
        body.MoveRotation(target);
        w.Step();
        Assert.True(Quat.Angle(target, gate.Rotation) < 1e-2f, $"turned to {gate.EulerAngles}");
        // A turning speed left over after the target is reached would show here as drift.
        w.Step(5); // no new target: it stays where the move left it
        Assert.True(Quat.Angle(target, gate.Rotation) < 1e-2f, $"drifted to {gate.EulerAngles}");
        Assert.Equal(new Vec3(4, 0, 0), gate.Position);
        // The long side now runs along z.
        Assert.True(w.Physics().Raycast(new Vec3(4, 5, 0.9f), Vec3.Down, out var hit));
        // Before the turn the gate reached from x = 3 to 5, so the ray at z = 0.9 would have
        // missed and the one at x = 4.9 would have hit. Both outcomes must now be swapped, which
        // shows the collider turned and not just the object.
        Assert.Same(gate, hit.Object);
        Assert.False(w.Physics().Raycast(new Vec3(4.9f, 5, 0), Vec3.Down, out _));
    }

    [Theory]
    [InlineData(false)] // level geometry
    [InlineData(true)]  // a kinematic piece
    public void Bodies_resting_on_a_collider_that_goes_away_wake_and_fall(bool kinematicSupport)
    {
        var w = Scene.NewWorld();
        // Either support has its top at height 0, so the crate starts at rest on it and the rest
        // of the test is the same for both kinds.
        var support = kinematicSupport
            ? Scene.Box(w, "Shelf", new Vec3(0, -0.5f, 0), new Vec3(4, 1, 4), kinematic: true)
            : Scene.Floor(w, "Shelf", 4);
        var crate = Scene.Box(w, "Crate", new Vec3(0, 0.5f, 0), Vec3.One);
        var body = crate.Get<PhysicsBody>()!;
        Assert.True(w.StepUntil(() => body.IsSleeping, 600), "the crate never fell asleep");

        // The support itself stays and only its collider is switched off. Nothing touches the
        // crate to rouse it, so a body left asleep would hang in the air at 0.5 instead of falling
        // to about -0.7.
        support.Get<BoxCollider>()!.ComponentEnabled = false;
        w.Step(25); // half a second of free fall: 1.2 units
        Assert.True(crate.Position.Y < -0.5f, $"crate at {crate.Position}");
    }
}
