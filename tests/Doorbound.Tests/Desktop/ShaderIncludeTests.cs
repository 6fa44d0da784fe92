/*
 * Checks how shader source expands its #include lines, using real files in a temporary folder. The
 * constructor builds the tree and Dispose deletes it; xunit makes a new instance for every test
 * case, so no case sees files another one wrote. Expand starts from source text and Read from a
 * file name in the shader folder, and both hand problems to a callback that the tests collect in a
 * list. An include that cannot be read leaves a "// missing" line and one report instead of an
 * exception.
 */
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>A shader's #include reads a file of the shader folder only: no absolute path, no "../", no link out; each file goes in once.</summary>
public sealed class ShaderIncludeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("doorbound-shaders-").FullName;
    /// <summary>
    /// Two folders below the root, so "../" from here lands in content/ and "../../" in the root,
    /// which is where the constructor puts the files that must stay out of reach.
    /// </summary>
    private string Shaders => Path.Combine(_root, "content", "shaders");

    public ShaderIncludeTests()
    {
        Directory.CreateDirectory(Shaders);
        File.WriteAllText(Path.Combine(Shaders, "common.glsl"), "float shared_part;");
        File.WriteAllText(Path.Combine(_root, "content", "outside.glsl"), "float above_shaders;");
        File.WriteAllText(Path.Combine(_root, "secret.glsl"), "float out_of_content;");
        // The link's own path lies inside the shader folder and only its target is outside, so
        // comparing path text would not catch it.
        if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(Path.Combine(Shaders, "link.glsl"), Path.Combine(_root, "secret.glsl"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The last value is a piece of the expected report, and null means that nothing may be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("common.glsl", "float shared_part;", null)]
    [InlineData("/etc/hostname", "// missing /etc/hostname", "is a rooted path")]
    [InlineData("../outside.glsl", "// missing ../outside.glsl", "leaves content/")]
    [InlineData("../../secret.glsl", "// missing ../../secret.glsl", "leaves content/")]
    [InlineData("link.glsl", "// missing link.glsl", "goes through a link that leaves content/")]
    [InlineData("nothing.glsl", "// missing nothing.glsl", "does not exist")]
    public void Includes_are_read_through_the_content_path_check(string include, string expanded, string? reported)
    {
        // The constructor makes the link on Linux only; elsewhere this case would meet a missing
        // file and get a different report.
        if (include == "link.glsl" && !OperatingSystem.IsLinux()) return;
        var reports = new List<string>();

        string source = ShaderSource.Expand(Shaders, $"#version 330\n#include \"{include}\"\nvoid main() {{}}\n", reports.Add);

        Assert.Equal($"#version 330\n{expanded}\nvoid main() {{}}\n", source);
        // Assert.Single also fails on a second report for the same include.
        if (reported is null) Assert.Empty(reports);
        else Assert.Contains(reported, Assert.Single(reports));
    }

    [Fact]
    public void A_shader_read_for_the_window_names_its_file_and_the_line_of_an_include_it_cannot_read()
    {
        File.WriteAllText(Path.Combine(Shaders, "lit.fs"), "#version 330\n\n#include \"nothing.glsl\"\nvoid main() {}\n");
        var reports = new List<string>();

        string? source = ShaderSource.Read(Shaders, "lit.fs", reports.Add);

        Assert.Equal("#version 330\n\n// missing nothing.glsl\nvoid main() {}\n", source);
        Assert.StartsWith("shaders/lit.fs: line 3: shader file 'nothing.glsl' does not exist in ", Assert.Single(reports));
    }

    // A routine shared by a pattern file and a shader of its own goes into the program once (GLSL refuses it twice),
    // the includes of an included file are expanded in their place, and a loop of includes ends.
    [Fact]
    public void Includes_nest_and_each_file_goes_into_a_program_once()
    {
        File.WriteAllText(Path.Combine(Shaders, "noise.glsl"), "float noise();");
        File.WriteAllText(Path.Combine(Shaders, "surface.glsl"), "#include \"noise.glsl\"\nfloat face();");
        File.WriteAllText(Path.Combine(Shaders, "loop.glsl"), "#include \"loop.glsl\"\nfloat loop();");
        // surface.glsl brings in noise.glsl first, so the direct include of it below becomes an
        // "in already" line. loop.glsl and wood.fs each count as in before their own includes are
        // expanded, which is what ends the loops.
        File.WriteAllText(Path.Combine(Shaders, "wood.fs"),
            "#version 330\n#include \"surface.glsl\"\n#include \"noise.glsl\"\n#include \"loop.glsl\"\n#include \"wood.fs\"\nvoid main() {}\n");
        var reports = new List<string>();

        string? source = ShaderSource.Read(Shaders, "wood.fs", reports.Add);

        Assert.Equal("#version 330\nfloat noise();\nfloat face();\n// noise.glsl is in already\n// loop.glsl is in already\nfloat loop();\n" +
                     "// wood.fs is in already\nvoid main() {}\n", source);
        Assert.Empty(reports);
    }

    [Fact]
    public void A_missing_file_behind_an_include_is_reported_with_the_file_and_line_that_asked_for_it()
    {
        File.WriteAllText(Path.Combine(Shaders, "surface.glsl"), "float face();\n#include \"gone.glsl\"");
        File.WriteAllText(Path.Combine(Shaders, "lit.fs"), "#version 330\n#include \"surface.glsl\"\n");
        var reports = new List<string>();

        string? source = ShaderSource.Read(Shaders, "lit.fs", reports.Add);

        Assert.Equal("#version 330\nfloat face();\n// missing gone.glsl\n", source);
        Assert.StartsWith("shaders/surface.glsl: line 2: shader file 'gone.glsl' does not exist in ", Assert.Single(reports));
    }
}
