/*
 * Compares the pose a scene object reports with one worked out anew from local values after
 * something above it has changed. Build makes a three-level chain plus a separate root, Apply
 * makes one named change and returns the object to check, and the two FromScratch methods walk the
 * parents recursively without reading a world pose. Each change runs twice, because what was read
 * beforehand decides which kept values could be stale.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Engine;

/// <summary>World poses are kept between reads; every change above an object must show in what it reports.</summary>
public class PoseTests
{
    private sealed record Chain(World World, SceneObject Top, SceneObject Middle, SceneObject Leaf, SceneObject Other);

    private static Chain Build()
    {
        var world = new World();
        var top = world.CreateObject("Top");
        top.LocalPosition = new Vec3(1, 2, 3);
        var middle = world.CreateObject("Middle", top);
        middle.LocalPosition = new Vec3(0, 1, 0);
        middle.LocalRotation = Quat.Euler(new Vec3(0, 30, 0));
        var leaf = world.CreateObject("Leaf", middle);
        leaf.LocalPosition = new Vec3(2, 0, 0);
        var other = world.CreateObject("Other");
        other.LocalPosition = new Vec3(-5, 0, 0);
        other.LocalRotation = Quat.Euler(new Vec3(0, 0, 90));
        return new Chain(world, top, middle, leaf, other);
    }

    /// <summary>
    /// Each name must match a case in Apply letter for letter. An unmatched name would change
    /// nothing, and the final NotEqual would fail.
    /// </summary>
    private static readonly string[] ChangeNames =
    {
        "move the top", "turn the middle", "scale the top", "place the middle in the world",
        "put the middle under another object", "make the middle a root", "set the top's pose in one write",
        "copy the leaf under another object",
    };

    // Each change after every pose was read, and after only the leaf's position was (parts kept, parts not).
    public static TheoryData<string, bool> Changes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var change in ChangeNames)
        {
            data.Add(change, true);
            data.Add(change, false);
        }
        return data;
    }

    private static SceneObject Apply(Chain c, string change)
    {
        switch (change)
        {
            case "move the top": c.Top.LocalPosition = new Vec3(4, 0, -1); break;
            case "turn the middle": c.Middle.LocalEulerAngles = new Vec3(0, 90, 0); break;
            case "scale the top": c.Top.LocalScale = new Vec3(2, 2, 2); break;
            case "place the middle in the world": c.Middle.Position = new Vec3(0, 7, 0); break;
            // With the local pose kept, the middle lands somewhere else in the world, and the leaf
            // with it.
            case "put the middle under another object": c.Middle.SetParent(c.Other, keepWorldPlacement: false); break;
            case "make the middle a root": c.Middle.SetParent(null, keepWorldPlacement: false); break;
            case "set the top's pose in one write": c.Top.SetPositionAndRotation(new Vec3(0, -3, 0), Quat.Euler(new Vec3(45, 0, 0))); break;
            case "copy the leaf under another object": return c.World.Copy(c.Leaf, parent: c.Other);
        }
        return c.Leaf;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_object_shows_in_its_world_pose(string change, bool readEverything)
    {
        var c = Build();
        if (readEverything)
            foreach (var o in new[] { c.Top, c.Middle, c.Leaf, c.Other }) _ = (o.Position, o.Rotation, o.LossyScale, o.WorldToLocal);
        // This read happens in both variants, so with readEverything false the leaf's position is
        // the only world value the test itself has asked for.
        var before = c.Leaf.Position;

        var leaf = Apply(c, change);

        var expected = FromScratch(leaf);
        Assert.Equal(expected, leaf.LocalToWorld);
        Assert.Equal(expected.MultiplyPoint(Vec3.Zero), leaf.Position, new Near());
        Assert.Equal(0f, Quat.Angle(RotationFromScratch(leaf), leaf.Rotation), 2);
        // The inverse must take the object's own world position back to its local origin, which a
        // stale WorldToLocal would not do.
        Assert.Equal(Vec3.Zero, leaf.WorldToLocal.MultiplyPoint(leaf.Position), new Near());
        // Guards the test itself: a change that left the leaf in place would let stale values
        // pass. For the copy, this compares against the leaf it was copied from.
        Assert.NotEqual(before, leaf.Position);
    }

    /// <summary>
    /// The parent's matrix stands on the left, so a point passes through the local transform first.
    /// The middle's origin (0, 1, 0) under a top at (1, 2, 3) gives (1, 3, 3).
    /// </summary>
    private static Mat4 FromScratch(SceneObject o) =>
        o.Parent is null ? Mat4.TRS(o.LocalPosition, o.LocalRotation, o.LocalScale)
            : FromScratch(o.Parent) * Mat4.TRS(o.LocalPosition, o.LocalRotation, o.LocalScale);

    private static Quat RotationFromScratch(SceneObject o) =>
        o.Parent is null ? o.LocalRotation : (RotationFromScratch(o.Parent) * o.LocalRotation).Normalized;

    /// <summary>
    /// Tolerates rounding below 0.0001 units. The hash is constant because two vectors that count
    /// as equal must not hash differently.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => (a - b).Length < 1e-4f;
        public int GetHashCode(Vec3 v) => 0;
    }
}
