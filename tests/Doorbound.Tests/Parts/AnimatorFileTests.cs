/*
 * Checks how animator files are read: that the content's own animators load with the states and
 * triggers named here, and that a faulty file is refused with a precise error. The refusal tests
 * feed text to AnimatorController.Parse and inspect the AnimatorFormatException it throws. Most of
 * them start from one sound sample, Good, and spoil a single place in it, so the reported path and
 * problem can be tied to that one change.
 */
using Doorbound.Engine.Animation;

namespace Doorbound.Tests.Parts;

public class AnimatorFileTests
{
    [Theory]
    [InlineData("door.json", "Open,Close", "")]
    [InlineData("character.json", "Idle,Run,Enter", "")]
    [InlineData("fade.json", "Clear,Dark", "Out")]
    public void The_content_animators_load_with_the_names_the_game_uses(string file, string states, string parameters)
    {
        var c = AnimatorController.Load(ContentFolder.Path("animators", file));
        // FindState gives an index, and a negative one means the state is missing.
        foreach (var s in states.Split(',')) Assert.True(c.FindState(s) >= 0, $"{file} lacks state {s}");
        // Splitting an empty list gives one empty string, which would be looked up as a parameter,
        // so empty entries are dropped and files without triggers skip this loop.
        foreach (var p in parameters.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(AnimatorParameterKind.Trigger, c.Parameters[c.FindParameter(p)].Kind);
    }

    /// <summary>
    /// The rows below edit this text by exact match, so its spacing and key order matter as much as
    /// its content.
    /// </summary>
    private const string Good = """
        { "parameters": [ { "name": "Go", "type": "trigger" }, { "name": "On", "type": "bool" } ],
          "states": [ { "name": "A" }, { "name": "B", "curves": [ { "target": "X", "property": "position",
             "keys": [ { "time": 0, "value": [0, 0, 0] } ] } ] } ],
          "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "Go" } ] } ] }
        """;

    /// <summary>
    /// The row with "from": "*" closes the first transition early, with an exit time to keep it
    /// valid, and opens a second one, which is why its fault is reported at $.transitions[1].
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"B\"", "\"name\": \"A\"", "$.states[1].name", "a second state")]
    [InlineData("\"to\": \"B\"", "\"to\": \"C\"", "$.transitions[0].to", "no state named \"C\"")]
    [InlineData("\"parameter\": \"Go\"", "\"parameter\": \"Gone\"", "$.transitions[0].conditions[0].parameter", "no parameter named \"Gone\"")]
    [InlineData("\"parameter\": \"Go\"", "\"parameter\": \"On\"", "$.transitions[0].conditions[0]", "say which \"value\"")]
    [InlineData("\"property\": \"position\"", "\"property\": \"colour\"", "$.states[1].curves[0].property", "unknown property")]
    [InlineData("\"value\": [0, 0, 0]", "\"value\": [0, 0]", "$.states[1].curves[0].keys[0].value", "3 numbers, not 2")]
    [InlineData("\"type\": \"bool\"", "\"type\": \"int\"", "$.parameters[1].type", "unknown parameter type")]
    [InlineData("\"target\": \"X\"", "\"targets\": \"X\"", "$.states[1].curves[0].targets", "unknown key")]
    [InlineData("\"time\": 0", "\"time\": \"0\"", "$.states[1].curves[0].keys[0].time", "expected a number")]
    [InlineData(", \"conditions\": [ { \"parameter\": \"Go\" } ]", "", "$.transitions[0]", "needs conditions, an exit time")]
    [InlineData(", \"conditions\": [ { \"parameter\": \"Go\" } ]", ", \"conditions\": [], \"exitTime\": 1 }, { \"from\": \"*\", \"to\": \"A\", \"exitTime\": 1", "$.transitions[1]", "from any state needs a condition")]
    [InlineData("\"from\": \"A\"", "\"from\": \"A\", \"from\": \"B\"", "$.transitions[0].from", "twice")]
    public void A_broken_file_names_the_file_the_json_path_and_the_fault(string find, string replace, string path, string problem)
    {
        string json = Good.Replace(find, replace);
        // Replace returns the text unchanged when it finds nothing, so this catches a row whose
        // search text no longer occurs in Good.
        Assert.NotEqual(Good, json);
        var e = Assert.Throws<AnimatorFormatException>(() => AnimatorController.Parse(json, "broken.json"));
        Assert.Equal("broken.json", e.FileName);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"broken.json: {path}: ", e.Message);
    }

    [Fact]
    public void Keys_out_of_order_are_refused()
    {
        // Two keys at 0.5 show that times must strictly rise, equal ones being refused too. The
        // comment and the trailing comma are accepted, since the error points at the second key's
        // time.
        string json = """
            // a comment is fine
            { "states": [ { "name": "A", "curves": [ { "property": "scale",
              "keys": [ { "time": 0.5, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 2] } ] } ] } ], }
            """;
        var e = Assert.Throws<AnimatorFormatException>(() => AnimatorController.Parse(json, "k.json"));
        Assert.Equal("$.states[0].curves[0].keys[1].time", e.JsonPath);
    }

    [Fact]
    public void Text_that_is_not_json_is_refused_with_the_file_name()
    {
        var e = Assert.Throws<AnimatorFormatException>(() => AnimatorController.Parse("{ \"states\": [", "cut.json"));
        Assert.Equal("cut.json", e.FileName);
    }
}
