using Doorbound.Engine;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Engine;

public class SystemTests
{
    /// <summary>Makes the world's first collider during one of its own turns, as a contact callback may.</summary>
    private sealed class ColliderMaker(string turn) : WorldSystem
    {
        public int Turns;
        public BoxCollider? Made;

        public override void FixedStep(float dt) => Take("FixedStep");
        public override void AfterRoutines(float dt) => Take("AfterRoutines");
        public override void EndOfFrame() => Take("EndOfFrame");

        private void Take(string which)
        {
            if (which != turn) return;
            Turns++;
            if (Made is not null) return;
            var o = World.CreateObject("Wall");
            o.Position = new Vec3(0, 0, 5);
            Made = o.Add<BoxCollider>();
        }
    }

    [Theory]
    [InlineData("FixedStep")]
    [InlineData("AfterRoutines")]
    [InlineData("EndOfFrame")]
    public void A_system_that_makes_the_first_collider_in_its_turn_does_not_break_the_frame(string turn)
    {
        var world = new World();
        Assert.Null(world.GetSystem<PhysicsWorld>());
        var maker = world.AddSystem(new ColliderMaker(turn));

        world.Step(10);

        Assert.NotNull(maker.Made);
        Assert.DoesNotContain(world.LogCapture!.Lines, l => l.Level == LogLevel.Error);
        // The maker keeps its turns after physics joined behind it, and the new collider is in the simulation.
        Assert.True(maker.Turns >= 3);
        Assert.True(world.Physics().Raycast(Vec3.Zero, Vec3.Forward, out var hit, 10f));
        Assert.Same(maker.Made, hit.Collider);
    }
}
