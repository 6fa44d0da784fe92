using Doorbound.Demo;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Desktop;

/// <summary>The demo's own ray-against-box test, used by the press check.</summary>
public class RayBoxTests
{
    [Theory]
    [InlineData(0f, 0f, true, 4f)]
    [InlineData(0.9f, 0f, true, 4f)]
    [InlineData(1.1f, 0f, false, 0f)]
    [InlineData(0f, -0.45f, true, 4f)]
    public void A_ray_hits_a_scaled_box_at_its_face(float x, float y, bool hit, float distance)
    {
        // A box 2 wide, 1 high, 2 deep at z = 5; the ray starts at z = 0 and looks along +z.
        var toLocal = Mat4.TRS(new Vec3(0, 0, 5), Quat.Identity, new Vec3(2, 1, 2)).Inverse;
        float? t = RayBox.Intersect(new Ray(new Vec3(x, y, 0), Vec3.Forward), toLocal);
        Assert.Equal(hit, t.HasValue);
        if (hit) Assert.Equal(distance, t!.Value, 0.001f);
    }

    [Fact]
    public void A_box_behind_the_ray_is_missed()
    {
        var toLocal = Mat4.Translate(new Vec3(0, 0, -5)).Inverse;
        Assert.Null(RayBox.Intersect(new Ray(Vec3.Zero, Vec3.Forward), toLocal));
    }
}
