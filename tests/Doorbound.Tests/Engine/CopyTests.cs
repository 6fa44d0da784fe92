/*
 * Checks what World.Copy carries over from an object tree: settings, references, placement and
 * active state. Linker supplies fields of several kinds and counts its OnCreate calls, which shows
 * whether a copy was created afresh. References into the copied tree must lead to the copied
 * counterparts, while those to other objects stay as they are. The placement tests compare world
 * positions and rotations with and without a parent.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Engine;

public class CopyTests
{
    private sealed class Linker : Component
    {
        public SceneObject? target;
        public Linker? peer;
        public SceneObject[] many = Array.Empty<SceneObject>();
        public float speed;
        /// <summary>
        /// A private field that is copied because it carries the Setting attribute; the public
        /// fields need none.
        /// </summary>
        [Setting] private int _secret;
        public int runState;
        /// <summary>
        /// Not carried over by a copy: the original stands at 1 when it is copied, so a copied
        /// count would read 2 after the copy's own OnCreate.
        /// </summary>
        public int Created { get; private set; }

        public int Secret { get => _secret; set => _secret = value; }
        protected internal override void OnCreate() => Created++;
    }

    [Fact]
    public void A_copy_re_points_internal_references_and_keeps_external_ones()
    {
        var world = new World();
        var outside = world.CreateObject("Outside");
        var root = world.CreateObject("Enemy");
        var head = world.CreateObject("Head", root);
        var rootLink = root.Add<Linker>();
        var headLink = head.Add<Linker>();
        rootLink.target = head;          // inside
        rootLink.peer = headLink;        // inside
        // Mixes both kinds of reference, so the array has to be re-pointed element by element.
        rootLink.many = new[] { head, outside };
        headLink.target = outside;       // outside
        rootLink.speed = 2.5f;
        rootLink.Secret = 7;
        rootLink.runState = 99;          // a public field is a setting too
        root.Position = new Vec3(1, 2, 3);

        var copy = world.Copy(root, new Vec3(5, 0, 0), Quat.Euler(0, 90, 0));

        var copyHead = copy.Find("Head")!;
        var c = copy.Get<Linker>()!;
        Assert.NotSame(head, copyHead);
        Assert.Same(copyHead, c.target);
        Assert.Same(copyHead.Get<Linker>(), c.peer);
        Assert.Equal(new[] { copyHead, outside }, c.many);
        // The copy gets an array of its own; with a shared one, re-pointing its elements would
        // have changed the original's as well.
        Assert.NotSame(rootLink.many, c.many);
        Assert.Same(outside, copyHead.Get<Linker>()!.target);
        Assert.Equal(2.5f, c.speed);
        Assert.Equal(7, c.Secret);
        Assert.Equal(1, c.Created);
        Assert.Equal(new Vec3(5, 0, 0), copy.Position);
        // A heading of 90 degrees turns forward from +z to +x.
        Assert.True(Vec3.Distance(new Vec3(1, 0, 0), copy.Forward) < 1e-5f);
        Assert.Equal(new Vec3(1, 2, 3), root.Position);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_placement()
    {
        var world = new World();
        var template = world.CreateObject("Bullet");
        template.LocalPosition = new Vec3(0, 1, 0);
        var parent = world.CreateObject("Gun");
        parent.Position = new Vec3(10, 0, 0);
        // With no position given, the local (0, 1, 0) is kept and now counts from the parent: (10,
        // 0, 0) + (0, 1, 0) = (10, 1, 0).
        var copy = world.Copy(template, parent: parent);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vec3(10, 1, 0), copy.Position);
    }

    /// <summary>
    /// The pair with neither value given is left out, as the test above covers a position that is
    /// not given.
    /// </summary>
    public static TheoryData<bool, bool> PlacedUnderAParent => new()
    {
        { true, true },
        { true, false },
        { false, true },
    };

    [Theory]
    [MemberData(nameof(PlacedUnderAParent))]
    public void A_copy_under_a_turned_parent_lands_at_the_world_placement_it_is_given(bool givePosition, bool giveRotation)
    {
        var world = new World();
        var template = world.CreateObject("Bullet");
        template.LocalPosition = new Vec3(0, 1, 0);
        template.LocalRotation = Quat.Euler(0, 0, 90);
        var parent = world.CreateObject("Gun");
        parent.Position = new Vec3(10, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        var at = new Vec3(3, 4, 5);
        var facing = Quat.Euler(0, 180, 0);

        // Null leaves that half of the placement to the template, so position and rotation can be
        // given independently. A given value is in world space and must hold despite the parent's
        // turn.
        var copy = world.Copy(template, givePosition ? at : null, giveRotation ? facing : null, parent);

        Assert.Same(parent, copy.Parent);
        // The copy is listed under the parent exactly once, and the template has not been moved
        // there.
        Assert.Equal(new[] { copy }, parent.Children);
        // Not given: the template's local placement under the parent, (0, 1, 0) up from the gun and its
        // roll about z followed by the gun's heading of 90 degrees.
        var expectedPosition = givePosition ? at : new Vec3(10, 1, 0);
        var expectedRotation = giveRotation ? facing : Quat.Euler(0, 90, 90);
        Assert.True(Vec3.Distance(expectedPosition, copy.Position) < 1e-4f, $"{copy.Position}");
        Assert.True(Quat.Angle(expectedRotation, copy.Rotation) < 1e-2f, $"{copy.Rotation.EulerAngles}");
    }

    [Fact]
    public void A_copy_of_an_inactive_template_stays_inactive_and_uncreated()
    {
        var world = new World();
        var template = world.CreateObject("Template");
        var l = template.Add<Linker>();
        // Switched off after Add has already run OnCreate, which is why the template's own count
        // is 1.
        template.SetActive(false);
        var copy = world.Copy(template);
        Assert.False(copy.ActiveSelf);
        // Neither called nor inherited: OnCreate waits until the copy is first activated, and the
        // template's count of 1 is not taken over.
        Assert.Equal(0, copy.Get<Linker>()!.Created);
        copy.SetActive(true);
        Assert.Equal(1, copy.Get<Linker>()!.Created);
        Assert.Equal(1, l.Created);
    }
}
