/*
 * Checks how multisampling is decided in two stages: AskBeforeWindow works from the mode, the
 * environment and a probe for a render device, and IsSoftwareRenderer judges a renderer's name.
 * Environment and probe are passed in as functions, so the results do not depend on the machine
 * running the tests. The last test covers the --msaa option that sets the mode.
 */
using Doorbound.Desktop;

namespace Doorbound.Tests.Desktop;

/// <summary>The multisampling setting and auto's guess of a software rasteriser, made before any window exists.</summary>
public class MsaaChoiceTests
{
    /// <summary>
    /// A name not listed gives the default tuple, whose Value is null, just like an unset
    /// environment variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void Auto_asks_for_multisampling_on_a_gpu_and_not_where_the_environment_asks_for_software()
    {
        Assert.True(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(), () => true));
        Assert.False(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(("LIBGL_ALWAYS_SOFTWARE", "1")), () => true));
        Assert.False(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(("GALLIUM_DRIVER", "llvmpipe")), () => true));
        // The values count, not the mere presence of the variables: 0 and a hardware driver's name
        // still leave multisampling on.
        Assert.True(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(("LIBGL_ALWAYS_SOFTWARE", "0"), ("GALLIUM_DRIVER", "radeonsi")), () => true));
        Assert.True(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(("LIBGL_ALWAYS_SOFTWARE", "false")), () => true));
    }

    [Fact]
    public void Auto_leaves_multisampling_off_without_a_render_device_and_on_and_off_are_obeyed()
    {
        Assert.False(MsaaChoice.AskBeforeWindow(MsaaMode.Auto, Env(), () => false));
        // On wins although both signs point to software, and Off wins although neither does.
        Assert.True(MsaaChoice.AskBeforeWindow(MsaaMode.On, Env(("LIBGL_ALWAYS_SOFTWARE", "1")), () => false));
        Assert.False(MsaaChoice.AskBeforeWindow(MsaaMode.Off, Env(), () => true));
    }

    /// <summary>
    /// LLVM and Mesa appear in hardware names as well, so neither word alone can mark a renderer as
    /// software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("Mesa Software Rasterizer", true)]
    [InlineData("SwiftShader Device", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Renderer_names_tell_software_from_hardware(string renderer, bool software) =>
        Assert.Equal(software, MsaaChoice.IsSoftwareRenderer(renderer));

    [Fact]
    public void The_command_line_takes_auto_on_and_off_and_refuses_anything_else_in_one_line()
    {
        Assert.Equal(MsaaMode.Auto, CommandLine.Parse([], out _, out _, out _)!.Msaa);
        Assert.Equal(MsaaMode.Off, CommandLine.Parse(["--msaa", "off"], out _, out _, out _)!.Msaa);
        Assert.Equal(MsaaMode.On, CommandLine.Parse(["--msaa", "on"], out _, out _, out _)!.Msaa);
        var err = new StringWriter();
        Assert.Equal(64, CommandLine.Run(["--msaa", "4x"], new StringWriter(), err));
        Assert.Equal("doorbound: --msaa needs auto, on or off (found '4x')", err.ToString().Trim());
    }
}
