/*
 * Checks how MaterialBinding turns a material's properties into uniform writes, using the types
 * parsed from the real slice.fs shader. Each test sets properties, calls Refresh with the declared
 * types and a function that gives locations, then reads Writes. No graphics context is needed,
 * because the locations come from plain functions.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>Material properties reach the uniforms of the same names, converted to the declared types.</summary>
public class MaterialBindingTests
{
    private static readonly string SliceSource =
        File.ReadAllText(Path.Combine(Doorbound.Engine.Content.ContentRoot.Find(), "shaders", "slice.fs"));

    private static readonly Dictionary<string, UniformType> Declared = ShaderUniforms.Parse(SliceSource);

    /// <summary>
    /// The mask keeps the location between 0 and 65535, so it cannot be -1, which means missing.
    /// String hashes differ between processes, so look writes up by name, not by location.
    /// </summary>
    private static int Locate(string name) => name.GetHashCode() & 0xffff;

    [Fact]
    public void The_slice_shader_declares_the_cut_properties()
    {
        Assert.Equal(UniformType.Float, Declared["edge"]);
        Assert.Equal(UniformType.Float, Declared["edge_size"]);
        Assert.Equal(UniformType.Vec4, Declared["_Color"]);
        Assert.Equal(UniformType.Int, Declared["sliceSide"]);
    }

    [Fact]
    public void A_vector_written_to_a_float_uniform_gives_its_x_and_replaces_the_float()
    {
        var m = new Material("slice");
        m.SetFloat("edge", 2.5f);
        // The later call wins: only X, 0, reaches the float uniform, and neither the 7 nor the
        // earlier 2.5 is written. The material still returns the whole vector.
        m.SetVector("edge", new Vec3(0, 7, 0));
        var b = new MaterialBinding();
        b.Refresh(m, "slice", Declared, Locate, null);
        var edge = Assert.Single(b.Writes, w => w.Name == "edge");
        Assert.Equal(0f, edge.X);
        Assert.Equal(Vec3.Zero with { Y = 7 }, m.GetVector("edge"));
        Assert.Equal(0f, m.GetFloat("edge"));
    }

    [Fact]
    public void Unset_properties_get_defaults_so_nothing_leaks_from_the_material_drawn_before()
    {
        var m = new Material("slice");
        var b = new MaterialBinding();
        b.Refresh(m, "slice", Declared, Locate, null);
        // An unset colour is written as opaque white and an unset float as 0, while lightDir gets
        // no write from the binding at all.
        Assert.Equal((1f, 1f, 1f, 1f), Tuple(b.Writes.Single(w => w.Name == "_Color")));
        Assert.Equal(0f, b.Writes.Single(w => w.Name == "edge_size").X);
        Assert.DoesNotContain(b.Writes, w => w.Name == "lightDir");
    }

    [Fact]
    public void An_unknown_property_is_logged_once_per_material_not_per_frame()
    {
        var world = new World();
        var m = new Material("slice", "crate");
        m.SetFloat("glossiness", 1);
        // One binding serves all five frames. The rebuilds must not repeat the warning, yet must
        // still pick up the new value, so edge ends at 4.
        var b = new MaterialBinding();
        for (int frame = 0; frame < 5; frame++)
        {
            m.SetFloat("edge", frame); // changes force a rebuild each frame
            b.Refresh(m, "slice", Declared, Locate, world.Log);
        }
        var line = Assert.Single(world.LogCapture!.Messages);
        Assert.Equal("Material 'crate': shader 'slice' has no property \"glossiness\"; ignored", line);
        Assert.Equal(4f, b.Writes.Single(w => w.Name == "edge").X);
    }

    [Fact]
    public void A_uniform_the_driver_optimised_away_is_not_written()
    {
        var m = new Material("slice");
        m.SetFloat("edge", 1);
        var b = new MaterialBinding();
        // OpenGL reports location -1 for a uniform that is not active, so edge is skipped although
        // it is declared and set.
        b.Refresh(m, "slice", Declared, n => n == "edge" ? -1 : 3, null);
        Assert.DoesNotContain(b.Writes, w => w.Name == "edge");
    }

    private static (float, float, float, float) Tuple(UniformWrite w) => (w.X, w.Y, w.Z, w.W);
}
