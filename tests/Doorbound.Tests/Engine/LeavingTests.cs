/*
 * Checks how far a destroy request spreads through IsLeaving, and that the mark is set at once
 * while the removal itself waits for the next Step.
 */
using Doorbound.Engine;
using Doorbound.Engine.Objects;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Engine;

/// <summary>What is about to go at the end of the frame says so from the request on.</summary>
public sealed class LeavingTests
{
    [Theory]
    [InlineData("root")]
    [InlineData("child")]
    [InlineData("component")]
    public void A_destroy_request_marks_what_goes_as_leaving_until_it_is_gone(string asked)
    {
        var w = new World();
        var root = w.CreateObject("Root");
        var child = w.CreateObject("Child", root);
        var sibling = w.CreateObject("Sibling", root);
        var rec = child.Add<Recorder>();
        w.Step();
        Assert.False(root.IsLeaving || child.IsLeaving || rec.IsLeaving);

        if (asked == "root") root.Destroy();
        else if (asked == "child") child.Destroy();
        else rec.Destroy();

        // The mark goes downwards only. Asking for the root marks all four, asking for the child
        // marks it and its component but not the sibling, and asking for the component leaves its
        // owner unmarked.
        Assert.Equal(asked == "root", root.IsLeaving);
        Assert.Equal(asked != "component", child.IsLeaving);
        Assert.True(rec.IsLeaving);
        Assert.Equal(asked == "root", sibling.IsLeaving);
        Assert.True(rec.IsAlive(), "still alive until the end of the frame");
        w.Step();
        // The mark is not taken back after removal, so IsLeaving alone does not tell whether
        // something still exists; IsAlive does.
        Assert.True(rec.IsLeaving);
        Assert.False(rec.IsAlive());
    }
}
