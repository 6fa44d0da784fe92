/*
 * Shows how a scene entry that places a prefab can change the objects it brings in, and how wrong
 * changes are reported. The constructor writes one robot prefab, and Load wraps the entries a test
 * gives it into a scene file and loads that into a new world. The prefab repeats component types
 * and mixes Lamp with its subclass Lantern, so the tests can tell which component an override
 * picks. A second, unchanged instance shows that changes do not leak into other copies.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Content;

/// <summary>A light a prefab carries, to show which component an override changes.</summary>
public class Lamp : Component
{
    /// <summary>
    /// The prefab never sets this, so a 1 in an assertion means that no override reached the
    /// component.
    /// </summary>
    public int brightness = 1;
}

/// <summary>A kind of lamp: an override that names Lamp changes a lantern only when there is no plain lamp.</summary>
public sealed class Lantern : Lamp;

/// <summary>What an instance changes on the objects of its prefab, and what it cannot change.</summary>
public sealed class PrefabOverrideTests : IDisposable
{
    private readonly TempContent _content = new();

    /// <summary>
    /// The order matters. On the root the Lantern stands before the Lamp, so picking the first
    /// component that is a Lamp would hit the wrong one, while Arm has a Lantern alone. The two
    /// root Walkers differ in lives, 1 and 2, to show which of them changes.
    /// </summary>
    public PrefabOverrideTests() => _content.Write("prefabs/robot.json", """
        { "format": 1, "root": {
            "name": "Robot", "components": [ { "type": "Walker", "lives": 1 }, { "type": "Lantern" }, { "type": "Lamp" }, { "type": "Walker", "lives": 2 } ],
            "children": [ { "name": "Arm", "layer": 2, "components": [ { "type": "Walker", "title": "arm" }, { "type": "Lantern" } ],
                            "children": [ { "name": "Hand" } ] } ] } }
        """);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The entries land directly in the objects array, so the first one is objects[0] in the
    /// problems' places. Lamp and Lantern are registered here because the shared fixture registry
    /// leaves them out.
    /// </summary>
    private World Load(string objects)
    {
        _content.Write("scenes/s.json", $$"""{ "format": 1, "objects": [ {{objects}} ] }""");
        var world = new World();
        var registry = TempContent.Registry().Register(typeof(Lamp)).Register(typeof(Lantern));
        new ContentLibrary(_content.Root, registry).LoadScene(world, "scenes/s.json");
        return world;
    }

    [Fact]
    public void An_instance_renames_moves_hides_and_changes_the_objects_it_targets_and_no_other_copy()
    {
        // The entry's own fields change the prefab's root, while the overrides reach deeper
        // objects by a path from that root. Here "components" changes what is there and
        // "addComponents" adds more.
        var world = Load("""
            { "prefab": "prefabs/robot.json", "name": "Bolt", "layer": 5,
              "components": [ { "type": "Walker", "lives": 9 }, { "type": "Lamp", "brightness": 4 } ],
              "addComponents": [ { "type": "Probe", "other": "/Bolt" } ],
              "overrides": [ {
                "target": "Arm", "name": "Claw", "layer": 7, "active": false, "transform": { "position": [1, 2, 3] },
                "components": [ { "type": "Walker", "title": "claw" }, { "type": "Lamp", "brightness": 8 } ],
                "addComponents": [ { "type": "Walker", "title": "spare" } ],
                "children": [ { "name": "Finger" } ] } ] },
            { "prefab": "prefabs/robot.json" }
            """);

        var bolt = world.FindObject("/Bolt")!;
        Assert.Equal(5, bolt.Layer);
        Assert.Equal(new[] { 9, 2 }, bolt.GetAll<Walker>().Select(w => w.lives)); // the first of a type is the one changed
        // The override names Lamp: the plain lamp changes, not the lantern listed before it.
        Assert.Equal(4, bolt.Components.OfType<Lamp>().Single(c => c.GetType() == typeof(Lamp)).brightness);
        Assert.Equal(1, bolt.Get<Lantern>()!.brightness);
        // The reference "/Bolt" uses the instance's new name, and of the two Walkers there it
        // takes the first.
        Assert.Same(bolt.Get<Walker>(), bolt.Get<Probe>()!.other);

        // The override finds the object by its prefab name, Arm, but in the world only the new
        // name remains.
        Assert.Null(world.FindObject("/Bolt/Arm"));
        var claw = bolt.Children.Single();
        Assert.Equal("Claw", claw.Name);
        Assert.Equal(7, claw.Layer);
        Assert.False(claw.ActiveSelf);
        Assert.Equal(new Vec3(1, 2, 3), claw.LocalPosition);
        Assert.Equal(new[] { "claw", "spare" }, claw.GetAll<Walker>().Select(w => w.title));
        // With no plain lamp there, the lantern is the lamp it means.
        Assert.Equal(8, claw.Get<Lantern>()!.brightness);
        // Children from the prefab keep their place, and those the instance adds follow them.
        Assert.Equal(new[] { "Hand", "Finger" }, claw.Children.Select(c => c.Name));

        // The second entry gives no name, so its root keeps the prefab's name, Robot. Every value
        // below is the prefab's own or a default.
        var plain = world.FindObject("/Robot")!;
        Assert.Equal(0, plain.Layer);
        Assert.Equal(new[] { 1, 2 }, plain.GetAll<Walker>().Select(w => w.lives));
        Assert.Null(plain.Get<Probe>());
        var arm = world.FindObject("/Robot/Arm")!;
        Assert.True(arm.ActiveSelf);
        Assert.Equal(2, arm.Layer);
        Assert.Equal(new[] { "arm" }, arm.GetAll<Walker>().Select(w => w.title));
        Assert.Equal(new[] { "Hand" }, arm.Children.Select(c => c.Name));
    }

    [Fact]
    public void An_instance_can_start_hidden()
    {
        var world = Load("""{ "prefab": "prefabs/robot.json", "active": false }""");
        var robot = Assert.Single(world.RootObjects);
        Assert.False(robot.ActiveSelf);
        // The robot carries two Walkers, but FindFirst passes over them because their object is
        // inactive.
        Assert.Null(world.FindFirst<Walker>());
    }

    [Theory]
    [InlineData("""{ "prefab": "prefabs/robot.json", "components": [ { "type": "Probe" } ] }""",
        "objects[0].components[0].type: 'Robot' has no Probe to change; list it under addComponents to add one")]
    [InlineData("""{ "prefab": "prefabs/robot.json", "overrides": [ { "target": "Arm/Hand", "components": [ { "type": "Probe" }, { "type": "Lamp" } ] } ] }""",
        "objects[0].overrides[0].components[0].type: 'Robot/Arm/Hand' has no Probe to change",
        "objects[0].overrides[0].components[1].type: 'Robot/Arm/Hand' has no Lamp to change")]
    [InlineData("""{ "prefab": "prefabs/robot.json", "overrides": [ { "target": "Arm", "components": [ { "type": "Nope" }, { "type": "Probe" } ] } ] }""",
        "objects[0].overrides[0].components[0].type: unknown component type 'Nope'",
        "objects[0].overrides[0].components[1].type: 'Robot/Arm' has no Probe to change")]
    public void Every_component_a_target_lacks_is_named_by_its_place(string objects, params string[] problems)
    {
        // One failed load carries all the problems, so the theory can list several for one file:
        // an unknown type in the first entry does not stop the check of the second.
        var e = Assert.Throws<ContentException>(() => Load(objects));
        Assert.All(e.Errors, x => Assert.Equal("scenes/s.json", x.File));
        // Each expected text is only the start of a problem, which leaves room for a hint at its
        // end, and extra problems would not fail the test.
        foreach (var problem in problems)
            Assert.Contains(e.Errors, x => $"{x.JsonPath}: {x.Message}".StartsWith(problem));
    }
}
