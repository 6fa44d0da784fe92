/*
 * Checks how Animation.GetParam picks an option out of an untyped argument array: it scans from
 * the front for an entry of the requested type and otherwise yields that type's default, or throws
 * when the leading flag marks the entry as required.
 */
using Doorbound.Engine.Maths;
using global::Kinetta;
using Action = global::Kinetta.Action;
using Timer = global::Kinetta.Timer;

namespace Doorbound.Tests.Kinetta;

public class GetParamTests
{
    [Fact]
    public void Returns_the_first_entry_of_the_exact_type()
    {
        // The leading 1 has to be skipped, and the later (9, 9, 9) has to lose to the first
        // vector.
        object[] param = { 1, new Vec3(1, 2, 3), Space.Self, new Vec3(9, 9, 9) };
        Assert.Equal(new Vec3(1, 2, 3), Animation.GetParam<Vec3>(true, param));
        Assert.Equal(Space.Self, Animation.GetParam<Space>(param));
    }

    [Fact]
    public void An_integer_or_another_enumeration_is_not_a_space_timer_or_mode()
    {
        object[] param = { 1, Timer.Unscalled, Action.Force };
        // No Space is present, so the default World comes back; converting the 1 would give Self
        // instead.
        Assert.Equal(Space.World, Animation.GetParam<Space>(param));
        object[] onlyInt = { 1 };
        Assert.Equal(Timer.Delta, Animation.GetParam<Timer>(onlyInt));
        Assert.Equal(Action.Straight, Animation.GetParam<Action>(onlyInt));
        Assert.False(Animation.GetParam<bool>(onlyInt));
        Assert.Equal(default, Animation.GetParam<Rgba>(onlyInt));
    }

    [Fact]
    public void Missing_required_entry_names_the_full_type()
    {
        var e = Assert.Throws<TweenException>(() => Animation.GetParam<Vec3>(true, new object[] { Space.Self }));
        Assert.Equal("TWEEN ERROR, add data of type Doorbound.Engine.Maths.Vec3", e.Message);
        var c = Assert.Throws<TweenException>(() => Animation.GetParam<Rgba>(true, Array.Empty<object>()));
        Assert.Equal("TWEEN ERROR, add data of type Doorbound.Engine.Maths.Rgba", c.Message);
    }

    [Fact]
    public void A_null_entry_before_the_match_fails_but_after_it_is_never_reached()
    {
        // Entries are examined in order, so a null throws if it stands before the match, while a
        // match returns before a later null is touched.
        Assert.Throws<NullReferenceException>(() => Animation.GetParam<Vec3>(new object[] { null!, Vec3.One }));
        Assert.Equal(Vec3.One, Animation.GetParam<Vec3>(new object[] { Vec3.One, null! }));
        Assert.Throws<NullReferenceException>(() => Animation.GetParam<Vec3>(null!));
    }
}
