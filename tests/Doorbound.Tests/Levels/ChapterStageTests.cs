using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Flow;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>Each chapter's stage: its own sky on all its levels, and scenery that nothing can touch.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class ChapterStageTests
{
    private static readonly IReadOnlyList<Chapter> TheChapters =
        Chapters.Read(File.ReadAllText(Path.Combine(Parts.ContentFolder.Path(), Chapters.File)), Chapters.File);

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var c in TheChapters)
            for (int level = c.First; level <= c.Last; level++) data.Add(level);
        return data;
    }

    // Scenery is for looking at: a collider or trigger in it would stop a piece, hold up a fall or kill, and a mesh
    // reaching in front of the floor's back edge (z = 2) would stand in the play or hide it.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scenery_has_no_colliders_and_lies_behind_the_play(int number)
    {
        var level = new ContentLevel(number);
        var scenery = level.Find("Scenery");
        var all = Tree(scenery).ToList();
        Assert.True(all.Count(o => o.Get<MeshRenderer>() is not null) >= 10, $"level {number} has almost no scenery");
        foreach (var o in all)
        {
            Assert.False(o.Get<Collider>() is not null, $"level {number}: {o.Name} in the scenery has a collider");
            if (o.Get<MeshRenderer>() is not { } r) continue;
            float halfHeight = r.mesh is MeshShape.Capsule or MeshShape.Cylinder or MeshShape.LowCylinder ? 1f : 0.5f;
            float nearest = float.MaxValue;
            foreach (float x in new[] { -0.5f, 0.5f })
                foreach (float y in new[] { -halfHeight, halfHeight })
                    foreach (float z in new[] { -0.5f, 0.5f })
                        nearest = MathF.Min(nearest, o.LocalToWorld.MultiplyPoint(new Vec3(x, y, z)).Z);
            Assert.True(nearest >= 2f, $"level {number}: {o.Name} in the scenery reaches z = {nearest:0.00}, in front of the floor's back edge");
        }
    }

    [Fact]
    public void Each_chapter_has_its_own_sky_on_all_its_levels()
    {
        var skies = new List<string>();
        foreach (var c in TheChapters)
        {
            var mine = Enumerable.Range(c.First, c.Last - c.First + 1)
                .Select(n => new ContentLevel(n).Find("Backdrop").Get<MeshRenderer>()!.sharedMaterials[0].Name).Distinct().ToList();
            Assert.True(mine.Count == 1, $"{c.Name} has skies {string.Join(", ", mine)}");
            skies.Add(mine[0]);
        }
        Assert.Equal(skies.Count, skies.Distinct().Count());
    }

    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));
}
