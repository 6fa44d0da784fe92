using Doorbound.Engine.Maths;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Effects;

/// <summary>The saw's blade turns steadily one way while the level waits, and only the blade: the housing that kills stays put.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class SawBladeTests
{
    [Fact]
    public void The_blade_turns_one_way_a_whole_turn_in_a_second_and_a_half_while_the_saw_stands_still()
    {
        using var s = Scenario.Scene("saw");
        var saw = s.Object("/Saw");
        var blade = s.Object("/Saw/Blade");
        var sawAt = saw.Position;
        s.World.Step();
        float turned = 0;
        var last = blade.LocalRotation;
        for (int f = 0; f < 90; f++)
        {
            s.World.Step();
            var now = blade.LocalRotation;
            // The turn of this frame about the axis toward the camera, in degrees (clockwise seen from the camera).
            var step = now * last.Inverse;
            float about = Quat.Angle(Quat.Identity, step) * MathF.Sign((step * Vec3.Right).Y) * -1;
            Assert.InRange(about, 2f, 6f);
            turned += about;
            last = now;
        }
        Assert.InRange(turned, 355f, 365f);
        Assert.Equal(sawAt, saw.Position);
    }
}
