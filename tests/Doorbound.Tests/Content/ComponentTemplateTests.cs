/*
 * Covers a component setting whose value is a prefab template instead of an object path. The
 * constructor writes two prefabs, WriteScene writes a scene whose Walker names one of them as its
 * buddy, and the library then loads or builds that scene. The setting must end up holding the
 * Walker on the template's root, or the build must fail.
 */
using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Tests.Content;

/// <summary>A prefab template named in a component-typed setting: the template's root component of that type.</summary>
public sealed class ComponentTemplateTests : IDisposable
{
    private readonly TempContent _content = new();

    public ComponentTemplateTests()
    {
        // Probe comes first on purpose: the Walker has to be found by the setting's type, not by
        // its position.
        _content.Write("prefabs/shot.json", """
            { "format": 1, "root": { "name": "Shot", "components": [ { "type": "Probe" }, { "type": "Walker", "title": "shot" } ] } }
            """);
        // The only Walker sits on a child, so a search that went below the root would wrongly
        // succeed.
        _content.Write("prefabs/plain.json", """{ "format": 1, "root": { "name": "Plain", "children": [ { "name": "Inner", "components": [ { "type": "Walker" } ] } ] } }""");
    }

    public void Dispose() => _content.Dispose();

    private const string Scene = "scenes/gun.json";

    /// <summary>
    /// With two dollar signs, single braces stay literal JSON and only the doubled ones insert the
    /// template path.
    /// </summary>
    private void WriteScene(string template) => _content.Write(Scene, $$"""
        { "format": 1, "objects": [ { "name": "Gun", "components": [ { "type": "Walker", "buddy": { "prefab": "{{template}}" } } ] } ] }
        """);

    [Fact]
    public void The_setting_holds_the_templates_own_component_outside_the_world()
    {
        WriteScene("prefabs/shot.json");
        var world = new World();
        _content.Library().LoadScene(world, Scene);

        var buddy = world.FindObject("/Gun")!.Get<Walker>()!.buddy!;
        Assert.Equal("shot", buddy.title);
        Assert.Equal("Shot", buddy.Owner.Name);
        // The template belongs to no world; a copy made from its owner carries the settings along.
        Assert.Null(buddy.Owner.World);
        var copy = world.Copy(buddy.Owner);
        Assert.Equal("shot", copy.Get<Walker>()!.title);
    }

    [Fact]
    public void A_template_without_that_component_on_its_root_is_an_error_naming_it()
    {
        WriteScene("prefabs/plain.json");
        var e = Assert.Throws<ContentException>(() => _content.Library().BuildScene(Scene));
        var error = Assert.Single(e.Errors);
        Assert.Equal(Scene, error.File);
        // The path leads to the setting in the scene, not into the template.
        Assert.Equal("objects[0].components[0].buddy", error.JsonPath);
        Assert.Equal("template 'prefabs/plain.json' has no Walker on its root 'Plain'", error.Message);
    }
}
