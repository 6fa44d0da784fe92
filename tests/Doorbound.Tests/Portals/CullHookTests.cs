/*
 * Checks that `MainCamera` makes the portals write their cut heights into the travellers'
 * materials when the world steps, even while the pair is off. `Tracked` sets up a pair and a
 * traveller that portal A already tracks; a test then spoils the heights with `Scribble`, steps,
 * and reads them back.
 */
using Doorbound.Engine.Maths;
using Doorbound.Game.Portals;

namespace Doorbound.Tests.Portals;

/// <summary>Before the camera culls, every known portal writes the cut heights of the travellers it tracks.</summary>
public sealed class CullHookTests
{
    private static (PortalWorld W, Portal A, Portal B, PortalTraveller T) Tracked()
    {
        var w = new PortalWorld();
        var (a, b) = w.Pair(new Vec3(0, 1, 0), new Vec3(0, 90, 0), new Vec3(10, 2, 0), new Vec3(0, -90, 0));
        // The camera hook is added after the pair, because it knows only the portals that exist
        // when it is made.
        w.Camera.Owner.Add<MainCamera>();
        var t = w.Traveller(new Vec3(-0.3f, 1.3f, 0.2f));
        w.World.Step();
        Assert.Equal(new[] { t }, a.trackedTravellers);
        return (w, a, b, t);
    }

    private static void Scribble(PortalTraveller t)
    {
        // 99 is none of the heights used here, so a value left unwritten shows.
        foreach (var m in t.originalMaterials!.Concat(t.cloneMaterials!)) m.SetFloat("edge", 99f);
    }

    [Fact]
    public void The_hook_knows_the_portals_that_were_there_when_it_was_made()
    {
        var (w, a, b, _) = Tracked();
        Assert.Equal(new[] { a, b }, w.Camera.Owner.Get<MainCamera>()!.portals);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 3.5f)] // the portal moved while the pair is off
    [InlineData(true, 3.5f)]
    public void The_cut_heights_are_written_before_the_cull_also_for_a_pair_that_is_off(bool on, float aHeight)
    {
        var (w, a, b, t) = Tracked();
        if (!on) a.Disable();
        a.Owner.Position = new Vec3(0, aHeight, 0);
        t.Owner.Position = new Vec3(-0.3f, aHeight + 0.3f, 0.2f); // keep it inside A's volume
        Scribble(t);
        w.World.Step();
        Assert.Equal(new[] { t }, a.trackedTravellers);
        Assert.All(t.originalMaterials!, m => Assert.Equal(aHeight, m.GetFloat("edge")));
        // The originals are cut at A's height and the clones at B's, which stays at 2.
        Assert.All(t.cloneMaterials!, m => Assert.Equal(2f, m.GetFloat("edge")));
    }

    [Fact]
    public void Without_the_hook_a_pair_that_is_off_leaves_the_heights_alone()
    {
        var (w, a, _, t) = Tracked();
        w.Camera.Owner.Get<MainCamera>()!.Destroy();
        // This step lets the hook go before the heights are spoiled.
        w.World.Step();
        a.Disable();
        Scribble(t);
        w.World.Step();
        Assert.All(t.originalMaterials!, m => Assert.Equal(99f, m.GetFloat("edge")));
    }
}
