using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Tests.Engine;

/// <summary>The world's live index of a component type against the search it replaces, through every way objects change.</summary>
public class LiveComponentsTests
{
    public class Marker : Component { }

    public sealed class SpecialMarker : Marker { }

    public sealed class Other : Component { }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_index_lists_what_the_search_finds_in_the_same_order_through_random_changes(int seed)
    {
        var world = new World();
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        var index = world.Live<Marker>();
        LiveComponents<SpecialMarker>? late = null;
        int version = index.Version;
        var before = index.Items.ToList();

        SceneObject Pick() => objects[random.Next(objects.Count)];
        Component NewMarker() => random.Next(3) == 0 ? new SpecialMarker() : random.Next(4) == 0 ? new Other() : new Marker();

        for (int step = 0; step < 600; step++)
        {
            objects.RemoveAll(o => !o.IsAlive());
            int op = objects.Count < 4 ? 0 : random.Next(11);
            string what = $"seed {seed}, step {step}, op {op}";
            switch (op)
            {
                case 0: // a new object, a root or under another
                    var o = world.CreateObject("O" + step, objects.Count > 0 && random.Next(3) > 0 ? Pick() : null);
                    o.Add(NewMarker());
                    objects.Add(o);
                    break;
                case 1: // a component added at run time
                    Pick().Add(NewMarker());
                    break;
                case 2: // a detached tree spawned under a live object
                    var tree = new SceneObject("T" + step);
                    tree.Add(NewMarker());
                    var leaf = new SceneObject("L" + step);
                    leaf.Add(NewMarker());
                    leaf.SetParent(tree);
                    world.Spawn(tree, random.Next(2) == 0 ? Pick() : null);
                    objects.Add(tree);
                    objects.Add(leaf);
                    break;
                case 3:
                case 4: // turned on or off
                    var t = Pick();
                    t.SetActive(!t.ActiveSelf);
                    break;
                case 5: // moved in the hierarchy (to a root, or under another object)
                    var child = Pick();
                    var parent = random.Next(4) == 0 ? null : Pick();
                    if (parent is not null && parent.IsInside(child)) break;
                    child.SetParent(parent);
                    break;
                case 6: // an object destroyed (at the end of the frame)
                    Pick().Destroy();
                    break;
                case 7: // a component destroyed
                    var comps = Pick().Components;
                    if (comps.Count > 0) comps[random.Next(comps.Count)].Destroy();
                    break;
                case 8: // a copy of a whole tree
                    objects.Add(world.Copy(Pick(), new Vec3(1, 0, 0)));
                    break;
                case 9: // a root kept across loads
                    var root = Pick().Root;
                    if (root.IsAlive()) root.KeepAcrossLoads();
                    break;
                case 10: // the end of a frame: destroys happen
                    world.Step();
                    break;
            }
            if (step == 300) late = world.Live<SpecialMarker>();

            var found = world.FindAll<Marker>();
            Assert.True(found.SequenceEqual(index.Items), what);
            // The version moves exactly when the list did.
            Assert.Equal(!found.SequenceEqual(before), index.Version != version);
            version = index.Version;
            before = found;
            if (late is not null) Assert.True(world.FindAll<SpecialMarker>().SequenceEqual(late.Items), what + " (index made late)");
        }
        Assert.Same(index, world.Live<Marker>());
    }

    [Fact]
    public void An_index_made_after_the_objects_knows_the_inactive_ones_once_they_turn_on()
    {
        var world = new World();
        var sleeper = world.CreateObject("Sleeper");
        var first = sleeper.Add<Marker>();
        sleeper.SetActive(false);
        var awake = world.CreateObject("Awake").Add<Marker>();

        var index = world.Live<Marker>();
        Assert.Equal([awake], index.Items);

        sleeper.SetActive(true);
        Assert.Equal([first, awake], index.Items);
    }
}
