/*
 * Drives the command line in process, through Parse for the options alone and through Run for exit
 * codes and printed text. Run takes its output and error writers as arguments, so the tests read
 * both without touching the console. Input scripts go through temporary files, because --input
 * takes a path and the error messages repeat it. The last two tests call the display check and the
 * pointer conversion directly, with no window.
 */
using Doorbound.Desktop;
using Doorbound.Engine.Maths;

namespace Doorbound.Tests.Desktop;

/// <summary>What the command line accepts, refuses, and what a headless run prints.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Covers malformed values, a missing value, unknown options and options that do not go
    /// together. For example, --max-fps 15 is accepted alone, as Size_and_frames_are_read shows,
    /// but refused with --headless.
    /// </summary>
    [Theory]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--scene", "x")]
    [InlineData("--max-fps", "0")]
    [InlineData("--max-fps", "15.5")]
    [InlineData("--headless", "--max-fps", "15")]
    [InlineData("--headless", "--fps")]
    [InlineData("--nope")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--scene", "999")]
    [InlineData("play")]
    [InlineData("play", "--headless")]
    [InlineData("play", "mine.json", "--scene", "2")]
    [InlineData("edit", "--headless")]
    [InlineData("edit", "mine.json", "--demo")]
    public void Bad_options_give_one_line_and_code_64(params string[] args)
    {
        var err = new StringWriter();
        int code = CommandLine.Run(args, new StringWriter(), err);
        Assert.Equal(64, code);
        // Dropping empty entries removes the piece after the final newline, so Single counts only
        // real lines.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("doorbound: ", lines[0]);
    }

    [Fact]
    public void Size_and_frames_are_read()
    {
        // Calls Parse rather than Run, so nothing starts. Neither --headless nor --input is given,
        // yet these options already make the run Scripted.
        var o = CommandLine.Parse(["--size", "1920x1080", "--frames", "12", "--trace", "--max-fps", "15"], out var error, out _, out _);
        Assert.Null(error);
        Assert.Equal((1920, 1080, 12L, true, 15), (o!.Width, o.Height, o.Frames!.Value, o.Trace, o.MaxFps));
        Assert.True(o.Scripted);
    }

    [Fact]
    public void A_headless_trace_is_json_lines_with_frame_numbers()
    {
        var input = Path.GetTempFileName();
        // In this doubled-dollar raw string, single braces are JSON and double braces insert
        // values. The press must come at frame 5, as the expected trace lines count from it.
        File.WriteAllText(input, $$"""[{"frame": 5, "kind": "press", "x": {{Demo.DemoScene.LitBoxPixel.X}}, "y": {{Demo.DemoScene.LitBoxPixel.Y}}}, {"frame": 6, "kind": "release", "x": 0, "y": 0}]""");
        var out1 = new StringWriter();
        // Needs at least 75 frames: the press at frame 5 turns the portal screen orange 70 frames
        // later. The trace lines are compared whole, so a change of key order or spacing in the
        // JSON fails here too.
        int code = CommandLine.Run(["--demo", "--headless", "--frames", "80", "--trace", "--input", input], out1, new StringWriter());
        Assert.Equal(0, code);
        var lines = out1.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("{\"frame\":5,\"level\":\"info\",\"message\":\"Pressed LitBox at (1000, 320)\"}", lines);
        Assert.Contains("{\"frame\":75,\"level\":\"info\",\"message\":\"Portal screen orange\"}", lines);
        File.Delete(input);
    }

    /// <summary>
    /// Each second argument is the text right after the file's path. Both script forms appear: a
    /// bare array, whose entries are named [0], and an object with format and steps, whose entries
    /// are named steps[0].
    /// </summary>
    [Theory]
    [InlineData("""[{"frame": 0, "kind": "press", "x": 1, "y": 1}]""", ": [0].frame")]
    [InlineData("""{"format": 1, "steps": [{"drag": {"x": 1}, "over": 1}]}""", ": steps[0].drag: the pointer is not down")]
    [InlineData("""{"format": "1", "steps": []}""", ": format: expected 1")]
    [InlineData("""[{"frame": "5", "kind": "press", "x": 1, "y": 1}]""", ": [0].frame: expected a whole number")]
    [InlineData("""[{"frame": 3, "kind": "key", "key": "Ctrl+Q"}]""", ": [0].key: no key \"Q\"")]
    [InlineData("""[{"frame": 3, "kind": "key", "key": "Alt+S"}]""", ": [0].key: \"Alt\" is not a modifier")]
    [InlineData("""[{"frame": 3, "kind": "key", "key": "S", "x": 1}]""", ": [0].x: unknown key")]
    [InlineData("""[{"frame": 3, "kind": "text", "text": ""}]""", ": [0].text: expected 1 to 60 printable characters")]
    [InlineData("""[{"frame": 3, "kind": "screenshot", "name": "../up"}]""", ": [0].name: expected a picture's name")]
    // A sound script with keys, but no window to answer them.
    [InlineData("""[{"frame": 3, "kind": "key", "key": "Ctrl+Shift+S"}]""", ": keys, text and screenshots are answered by the window")]
    public void A_broken_input_script_names_the_file_and_entry_in_one_line(string json, string where)
    {
        var input = Path.GetTempFileName();
        File.WriteAllText(input, json);
        var err = new StringWriter();
        Assert.Equal(64, CommandLine.Run(["--headless", "--input", input], new StringWriter(), err));
        // Compares only the start of the line, since some rows give just the place and leave the
        // rest of the message open.
        Assert.StartsWith("doorbound: " + input + where, Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        File.Delete(input);
    }

    /// <summary>
    /// The script itself is sound and there is no --headless, so the missing --screenshot has to be
    /// caught before Run gets as far as opening a window.
    /// </summary>
    [Fact]
    public void A_scripts_picture_without_a_screenshot_beside_it_is_refused_before_the_window_opens()
    {
        var input = Path.GetTempFileName();
        File.WriteAllText(input, """[{"frame": 3, "kind": "screenshot", "name": "placed"}]""");
        var err = new StringWriter();
        Assert.Equal(64, CommandLine.Run(["--input", input], new StringWriter(), err));
        Assert.Equal($"doorbound: {input}: the screenshot \"placed\" at frame 3 needs --screenshot FILE (its pictures are written beside it)", err.ToString().Trim());
        File.Delete(input);
    }

    [Fact]
    public void Without_a_display_the_window_is_refused_in_one_line()
    {
        // The lookup answers null for each variable, as if none were set. It runs before the
        // platform check, so the call must return without throwing on other systems too, though
        // its result is asserted only on Linux.
        string? line = DisplayCheck.Problem(_ => null);
        if (!OperatingSystem.IsLinux()) return;
        Assert.NotNull(line);
        Assert.Contains("xvfb-run", line);
        Assert.Null(DisplayCheck.Problem(n => n == "DISPLAY" ? ":99" : null, _ => true, _ => false));
    }

    [Fact]
    public void Window_coordinates_turn_into_lower_left_screen_pixels()
    {
        // Y is flipped as height minus y: 720 - 10 = 710. The top edge gives 720 itself, not 719.
        Assert.Equal(new Vec2(10, 710), RaylibPointer.ToScreen(10, 10, 720));
        Assert.Equal(new Vec2(0, 720), RaylibPointer.ToScreen(0, 0, 720));
    }
}
