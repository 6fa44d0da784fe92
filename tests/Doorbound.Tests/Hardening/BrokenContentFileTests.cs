/*
 * Damages one or more files in a private copy of the content, then starts the game on that copy,
 * runs check-content on it, or does both, and compares exit codes and printed lines. A bad
 * physics.json costs one error line and exit code 0, because the game falls back to a built-in
 * layer matrix. A bad build list or animator ends the run with code 1. The damage has to be in
 * place before Run or Check is called.
 */
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>Broken, hostile or huge content files: the game starts and says what is wrong in one line; check-content reports them.</summary>
public sealed class BrokenContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so damage done by one case cannot reach the
    /// next.
    /// </summary>
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("""{"format": 1, "raysHit""", "physics.json: $: malformed JSON")]
    [InlineData("""{"format": 2}""", "physics.json: $.format: format 2 is not known (expected 1)")]
    [InlineData("""{"format": "1"}""", "physics.json: $.format: must be a whole number")]
    [InlineData("""[]""", "physics.json: $: the top level must be an object")]
    public void A_broken_physics_file_costs_one_line_and_play_goes_on(string text, string problem)
    {
        _content.Write("physics.json", text);

        // At the debug level standard output also shows the analytics event that says the loader went on.
        var run = _content.Run("--headless", "--frames", "30", "--log-level", "debug");

        Assert.True(run.ExitCode == 0, run.Stderr);
        var line = Assert.Single(run.ErrorLines);
        // Only the first case holds the replaced text, so its expected wording becomes "not valid
        // JSON"; the other three pass through Replace unchanged.
        Assert.StartsWith("error: " + problem.Replace(": $: malformed JSON", ": $: not valid JSON"), line);
        Assert.EndsWith("; playing with the built-in layer matrix", line);
        // Exactly one start event shows that the loader went on after the error, which an exit
        // code of 0 alone would not prove.
        Assert.Single(run.Stdout.Split('\n'), l => l == "Analytics event \"Level 0 started\"");
        var check = _content.Check();
        Assert.Equal(1, check.ExitCode);
        Assert.Contains(check.Stdout.Split('\n'), l => l.StartsWith(problem.Replace(": $: malformed JSON", ": $: not valid JSON")));
    }

    [Theory]
    [InlineData("physics.json")]
    [InlineData("animators/character.json")]
    [InlineData("scenes/level1.json")]
    public void A_content_file_that_is_a_device_or_a_pipe_is_never_read(string file)
    {
        // Device files and mkfifo are needed here, so on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        _content.Link(file, "/dev/urandom");
        var linked = _content.Check();
        // This deletes the link and not the device behind it. The name must be free, since mkfifo
        // fails on an existing path.
        File.Delete(_content[file]);
        // Nothing ever writes to this pipe, so a plain open for reading would block; the check can
        // only finish if it looks at the kind of file first.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", _content[file])) mkfifo.WaitForExit();
        var pipe = _content.Check();

        Assert.Equal((1, 1), (linked.ExitCode, pipe.ExitCode));
        Assert.Contains(linked.Stdout.Split('\n'), l => l == $"{file}: $: '{file}' goes through a link that leaves content/");
        Assert.Contains(pipe.Stdout.Split('\n'), l => l.StartsWith(file + ": $: ") && l.Contains("is not a regular file"));
    }

    [Fact]
    public void With_nothing_to_play_the_game_exits_with_the_content_error_code_and_one_line_per_problem()
    {
        // Both entries are unusable, one a missing file and the other a number, so no scene is
        // left to play and both problems must be listed in this order.
        _content.Write("build.json", "{\"format\": 1, \"scenes\": [\"scenes/missing.json\", 3]}");

        var run = _content.Run("--headless", "--frames", "10");

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(new[]
        {
            "doorbound: the content has problems:",
            "build.json: scenes[0]: scene 'scenes/missing.json' does not exist under content/",
            "build.json: scenes[1]: expected a string, found the number 3",
        }, run.ErrorLines);
    }

    [Fact]
    public void A_broken_animator_is_named_by_its_path_under_content_when_a_scene_loads_it()
    {
        _content.Write("animators/door.json", "{\"states\": [");

        var run = _content.Run("--headless", "--frames", "10");

        Assert.Equal(1, run.ExitCode);
        // Either scene may be the one that loads the door first, so both are accepted; what
        // matters is that the animator's own path is named.
        Assert.Contains(run.ErrorLines, l => l.StartsWith("error: Scene 0 (loader) failed to build: animators/door.json: $: not valid JSON")
                                             || l.StartsWith("error: Scene 1 (level1) failed to build: animators/door.json: $: not valid JSON"));
    }

    [Fact]
    public void A_content_file_too_large_for_its_kind_is_refused()
    {
        // 5 << 20 is 5,242,880 spaces, above the 4,194,304 bytes of 4 MiB. Spaces are legal there
        // in JSON, so size is the only reason to refuse the file.
        _content.Write("physics.json", "{\"format\": 1" + new string(' ', 5 << 20) + "}");

        var run = _content.Run("--headless", "--frames", "10");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("is larger than 4 MiB", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Links_and_linked_folders_that_leave_the_content_are_not_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        string outside = Path.Combine(_content.Folder, "outside");
        Directory.CreateDirectory(outside);
        // The target is readable, well-formed JSON, so the refusal has to come from where the link
        // leads and not from what the file holds.
        File.WriteAllText(Path.Combine(outside, "physics.json"), """{"format": 1, "ignoreCollisions": [[0, 0]]}""");
        File.WriteAllText(Path.Combine(outside, "secret.json"), """{"states": 3}""");
        _content.Link("physics.json", Path.Combine(outside, "physics.json"));
        Directory.CreateSymbolicLink(_content["animators/elsewhere"], outside);

        var run = _content.Run("--headless", "--frames", "10");
        var check = _content.Check();

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("error: physics.json: $: 'physics.json' goes through a link that leaves content/; playing with the built-in layer matrix",
                     Assert.Single(run.ErrorLines));
        var lines = check.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("physics.json: $: 'physics.json' goes through a link that leaves content/", lines);
        // A linked folder earns a note, while the linked file above is a problem. The next
        // assertion shows that nothing inside the folder was visited.
        Assert.Contains("note: animators/elsewhere/ not checked: a linked folder is not walked", lines);
        Assert.DoesNotContain(lines, l => l.Contains("secret.json"));
    }
}
