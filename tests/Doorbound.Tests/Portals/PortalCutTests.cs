using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Portals;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Portals;

/// <summary>
/// What a player sees of a traveller and its copy, frame by frame, through the game's own levels played by their
/// recorded solutions: the values in the materials, turned into which meshes the slice shader still draws.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PortalCutTests
{
    private static Scenario Playing(string level)
    {
        var s = Scenario.Scene(level);
        string file = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", level + ".json");
        s.World.Pointer.Source = Solution.Parse(File.ReadAllText(file), level).Attach(s.World);
        return s;
    }

    private static bool TrackedBy(Portal p, PortalTraveller t) => p.trackedTravellers.Contains(t);

    [Fact]
    public void After_the_drop_through_the_floor_portal_the_copy_there_draws_nothing_and_the_character_stays_cut_at_the_ceiling()
    {
        using var s = Playing("level4");
        var floor = s.Get<Portal>("/FloorPortal");
        var ceiling = s.Get<Portal>("/CeilingPortal");
        var t = s.Get<PortalTraveller>("/Character");
        Assert.True(s.World.StepUntil(() => TrackedBy(floor, t) && t.Owner.Position.Y - floor.Owner.Position.Y < 0.3f, 400), "the character never sank into the floor portal");

        // Half-way in: one character cut at both portals, its top above the floor and its copy's feet under the ceiling.
        float floorY = floor.Owner.Position.Y, ceilingY = ceiling.Owner.Position.Y;
        Assert.NotEmpty(CutView.Drawn(t.graphicsObject!));
        Assert.NotEmpty(CutView.Drawn(t.graphicsClone!));
        foreach (var r in t.graphicsObject!.GetAllInDescendants<MeshRenderer>())
            Assert.All(CutView.KeptCorners(r), p => Assert.True(p.Y >= floorY - 1e-4f, $"{r.Owner.Name} drawn at y {p.Y}, under the floor portal"));
        foreach (var r in t.graphicsClone!.GetAllInDescendants<MeshRenderer>())
            Assert.All(CutView.KeptCorners(r), p => Assert.True(p.Y <= ceilingY + 1e-4f, $"the copy's {r.Owner.Name} drawn at y {p.Y}, above the ceiling portal"));

        Assert.True(s.World.StepUntil(() => TrackedBy(ceiling, t), 60), "the character never came out of the ceiling portal");
        int frames = 0;
        while (TrackedBy(ceiling, t))
        {
            frames++;
            Assert.True(t.graphicsClone!.ActiveSelf);
            var drawn = CutView.Drawn(t.graphicsClone);
            Assert.True(drawn.Count == 0, $"frame {s.World.Clock.Frame}: the copy on the floor portal draws {string.Join(", ", drawn.Select(r => r.Owner.Name))}");
            foreach (var m in t.originalMaterials!)
            {
                Assert.Equal(ceiling.Owner.Position.Y, m.GetFloat("edge"));
                Assert.Equal(new Vec3(0, 1, 0), m.GetVector("sliceNormal")); // what is still above the ceiling portal is not drawn
            }
            s.World.Step();
        }
        Assert.True(frames > 3, $"the passage at the ceiling lasted {frames} frames");
    }

    [Fact]
    public void A_guard_walking_through_a_wall_portal_is_cut_along_the_portals_and_its_copy_shows_only_what_has_crossed()
    {
        using var s = Playing("level10");
        var a = s.Get<Portal>("/PortalA");
        var b = s.Get<Portal>("/PortalB");
        var t = s.Get<PortalTraveller>("/Guard");
        float ax = a.Owner.Position.X, bx = b.Owner.Position.X;

        // Waiting in A's volume, short of its plane: the guard is whole and nothing of it shows at B.
        Assert.True(s.World.StepUntil(() => TrackedBy(a, t), 600), "the guard never reached portal A");
        s.World.Step(20);
        Assert.True(TrackedBy(a, t) && t.Owner.Position.X < ax - 0.3f);
        int meshes = t.graphicsObject!.GetAllInDescendants<MeshRenderer>().Count;
        Assert.Equal(meshes, CutView.Drawn(t.graphicsObject).Count);
        Assert.Empty(CutView.Drawn(t.graphicsClone!));

        // Stepping through: the cut is the portal's upright plane, not a height.
        bool straddled = false;
        while (TrackedBy(a, t))
        {
            foreach (var r in t.graphicsObject.GetAllInDescendants<MeshRenderer>())
                Assert.All(CutView.KeptCorners(r), p => Assert.True(p.X <= ax + 1e-4f, $"{r.Owner.Name} drawn at x {p.X}, beyond portal A"));
            foreach (var r in t.graphicsClone!.GetAllInDescendants<MeshRenderer>())
                Assert.All(CutView.KeptCorners(r), p => Assert.True(p.X >= bx - 1e-4f, $"the copy's {r.Owner.Name} drawn at x {p.X}, behind portal B"));
            straddled |= CutView.Drawn(t.graphicsClone).Count > 0 && CutView.Drawn(t.graphicsObject).Count > 0;
            Assert.Equal(0f, t.originalMaterials![0].GetVector("sliceNormal").Y);
            s.World.Step();
        }
        Assert.True(straddled, "the guard was never seen half through, at both portals");

        // Out of B: the copy left at A shows only what is still behind A.
        Assert.True(TrackedBy(b, t));
        foreach (var r in t.graphicsClone!.GetAllInDescendants<MeshRenderer>())
            Assert.All(CutView.KeptCorners(r), p => Assert.True(p.X <= ax + 1e-4f, $"the copy's {r.Owner.Name} drawn at x {p.X}, in front of portal A"));
        foreach (var r in t.graphicsObject.GetAllInDescendants<MeshRenderer>())
            Assert.All(CutView.KeptCorners(r), p => Assert.True(p.X >= bx - 1e-4f, $"{r.Owner.Name} drawn at x {p.X}, still behind portal B"));
    }

    /// <summary>Every prefab of content/ that carries a portal traveller.</summary>
    public static TheoryData<string> TravellerPrefabs()
    {
        var data = new TheoryData<string>();
        string folder = Path.Combine(ContentRoot.Find(null, AppContext.BaseDirectory), "prefabs");
        foreach (var f in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            if (File.ReadAllText(f).Contains("\"PortalTraveller\"")) data.Add("prefabs/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(TravellerPrefabs))]
    public void A_travellers_graphics_sit_at_its_own_origin_where_the_portal_places_their_copy(string prefab)
    {
        using var s = Scenario.Empty().Place(prefab, new Vec3(1, 2, 0));
        var t = s.World.FindFirst<PortalTraveller>()!;
        Assert.True((t.graphicsObject!.Position - t.Owner.Position).Length < 1e-5f,
            $"{prefab}: the graphics are at {t.graphicsObject.Position}, the traveller at {t.Owner.Position}");
    }
}
