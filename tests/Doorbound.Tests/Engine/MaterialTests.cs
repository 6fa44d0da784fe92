/*
 * Exercises a material's named properties through its setters, getters and per-kind views. The
 * first test writes several kinds into one material to show that a name belongs to one kind at a
 * time. The second writes to a clone and to its source after the copy, and checks that neither
 * sees the other's changes.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;

namespace Doorbound.Tests.Engine;

/// <summary>A material's named properties: one value a name, the last write of any kind wins, copies stand alone.</summary>
public class MaterialTests
{
    [Fact]
    public void Properties_keep_one_value_a_name_whatever_its_kind_in_the_order_they_came()
    {
        var m = new Material("lit");
        for (int i = 0; i < 6; i++) m.SetFloat("f" + i, i); // more than a map starts with
        m.SetColor("f2", Rgba.Black);                    // another kind takes the name over
        m.SetFloat("f4", 40);                            // the same kind replaces in place
        m.SetVector("v", new Vec3(1, 2, 3));

        Assert.Equal(["f0", "f1", "f3", "f4", "f5"], m.Floats.Keys);
        Assert.Equal([0f, 1f, 3f, 40f, 5f], m.Floats.Values);
        // A name now held as a color reads as a missing float, which gives 0. A missing color
        // reads as white, while indexing a view with a missing name throws.
        Assert.Equal(0f, m.GetFloat("f2"));
        Assert.Equal(Rgba.Black, m.GetColor("f2"));
        Assert.True(m.Floats.TryGetValue("f5", out var f5) && f5 == 5f);
        Assert.False(m.Floats.ContainsKey("v"));
        Assert.Equal(new Vec3(1, 2, 3), m.Vectors["v"]);
        Assert.Throws<KeyNotFoundException>(() => m.Ints["nothing"]);
        Assert.Equal(Rgba.White, m.GetColor("nothing"));
        Assert.True(m.HasProperty("v") && !m.HasProperty("nothing"));
    }

    [Fact]
    public void A_clone_has_the_same_properties_and_changes_apart_from_its_original()
    {
        var m = new Material("dissolve", "skin");
        m.SetFloat("dis", 0.25f);
        m.SetColor(Material.MainColor, Rgba.Black);
        m.SetInt("mode", 2);

        var copy = m.Clone();
        copy.SetFloat("dis", 0.75f);
        copy.SetFloat("extra", 1);
        // Written after the copy was made, so the clone must still read 2.
        m.SetInt("mode", 3);

        Assert.Equal(("dissolve", "skin (instance)"), (copy.Shader, copy.Name));
        Assert.Equal((0.25f, 0.75f), (m.GetFloat("dis"), copy.GetFloat("dis")));
        Assert.Equal((3, 2), (m.GetInt("mode"), copy.GetInt("mode")));
        Assert.Equal(Rgba.Black, copy.Color);
        Assert.False(m.HasProperty("extra"));
    }
}
