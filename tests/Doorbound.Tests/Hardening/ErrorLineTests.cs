/*
 * Feeds broken JSON and odd names to the message shortener, to check-content and to the game's
 * input script reader, and expects short, single-line output. Most cases share Tail, a long text
 * with line breaks that would flood or split a message quoting the rest of the file.
 */
using System.Text.Json;
using Doorbound.Engine.Content;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>Every problem is one line: the parser's quote of the rest of a file is cut, control characters are escaped.</summary>
public sealed class ErrorLineTests
{
    /// <summary>
    /// The 5000 letters test the cutting and the newlines test the one-line rule; the outer quotes
    /// make it look like a JSON string.
    /// </summary>
    private static readonly string Tail = "\"" + new string('x', 5000) + "\nsecond line\n\"";

    [Theory]
    [InlineData("{\"a\": tru  TAIL}", "'tru...' is an invalid JSON literal. Expected the literal 'true'")]
    [InlineData("{\"a\": nulx, TAIL}", "'nulx...' is an invalid JSON literal. Expected the literal 'null'")]
    [InlineData("{\"a\": 1 2}", "'2' is invalid after a value. Expected either ',', '}', or ']'")]
    [InlineData("{\"a\": \"x\ny\"}", "'0x0A' is invalid within a JSON string. The string should be correctly escaped")]
    public void The_parsers_message_is_short_and_on_one_line(string json, string expected)
    {
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Throws would reject. Only the first two cases contain TAIL.
        var e = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(json.Replace("TAIL", Tail)));
        Assert.Equal(expected, JsonMessage.Short(e));
    }

    [Fact]
    public void A_broken_literal_in_a_scene_is_one_short_line_in_check_content()
    {
        using var content = new ContentCopy();
        content.Write("scenes/level2.json", "{\"format\": 1, \"objects\": [tru " + Tail + "]}");

        var check = content.Check();

        // Column 30 counts from 1 and is the space right after "tru", where the literal stops
        // matching; the second line is the total.
        Assert.Equal(new[] { "scenes/level2.json: $: malformed JSON (line 1, column 30): 'tru...' is an invalid JSON literal. Expected the literal 'true'", "1 problem in content/" },
                     check.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Names_from_content_with_newlines_or_nul_are_escaped()
    {
        using var content = new ContentCopy();
        // The doubled backslashes put JSON escapes in the file, so it parses well and the newline
        // and NUL appear only in the decoded name.
        string weird = "Bad\\nName\\u0000" + new string('y', 400);
        content.Write("scenes/level2.json", "{\"format\": 1, \"objects\": [{\"name\": \"A\", \"components\": [{\"type\": \"" + weird + "\"}]}]}");

        var check = content.Check();

        var lines = check.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("scenes/level2.json: objects[0].components[0].type: ", lines[0]);
        Assert.Contains("Bad\\nName\\0yyy", lines[0]);
        Assert.DoesNotContain('\0', check.Stdout);
        // The 400 letters alone would exceed the upper bound, so the name must have been cut.
        Assert.InRange(lines[0].Length, 60, 303);
    }

    [Fact]
    public void A_broken_input_script_is_one_line()
    {
        using var content = new ContentCopy();
        string script = Path.Combine(content.Folder, "script.json");
        File.WriteAllText(script, "[{\"frame\": 1, \"kind\": fals " + Tail + "}]");

        var run = content.Run("--headless", "--frames", "5", "--input", script);

        // A bad script ends the run with 64, not the 1 used for content problems.
        Assert.Equal(64, run.ExitCode);
        Assert.Equal($"doorbound: {script}: not valid JSON: 'fals...' is an invalid JSON literal. Expected the literal 'false'", Assert.Single(run.ErrorLines));
    }
}
