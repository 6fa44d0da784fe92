/*
 * Follows the shadow quality setting through its three ways in: a saved preferences file, the
 * steps of the settings screen, and the --shadows option. The file tests write or flush prefs.json
 * in a temporary folder and read it back through Preferences with the game's rules and
 * WindowSettings. Two saved numbers describe one step, the quality and an on/off value, and the
 * tests hold the pair together.
 */
using Doorbound.Desktop;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>The shadow quality steps: what a saved file reads as, how the settings screen steps and saves them, and the command line's words.</summary>
public sealed class ShadowQualityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-shadows-").FullName;
    /// <summary>
    /// Nothing creates this file up front, so the settings screen test starts with no saved values.
    /// A property named File would hide System.IO.File in this class.
    /// </summary>
    private string File_ => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // A file from before the quality steps holds the on/off value alone; a step the game never saves is dropped.
    [Theory]
    [InlineData("{}", ShadowMode.Auto)]
    [InlineData("""{"int": {"ShadowsOff": 1}}""", ShadowMode.Off)]
    [InlineData("""{"int": {"ShadowsOff": 0}}""", ShadowMode.Auto)]
    [InlineData("""{"int": {"ShadowQuality": 3, "ShadowsOff": 0}}""", ShadowMode.MapLow)]
    [InlineData("""{"int": {"ShadowQuality": 2, "ShadowsOff": 1}}""", ShadowMode.Contact)]
    [InlineData("""{"int": {"ShadowQuality": 9, "ShadowsOff": 1}}""", ShadowMode.Off)]
    public void A_saved_file_reads_as_its_step(string file, ShadowMode expected)
    {
        File.WriteAllText(File_, file);
        // An accepted quality wins over the on/off value: 2 with ShadowsOff 1 is Contact. Quality
        // 9 is dropped, so ShadowsOff 1 decides and gives Off.
        Assert.Equal(expected, new WindowSettings(new Preferences(File_, new Log(), SavedValues.Rules())).Shadows);
    }

    [Fact]
    public void The_settings_screen_steps_through_every_quality_and_each_is_kept_with_its_on_off_value()
    {
        var prefs = new Preferences(File_, new Log(), SavedValues.Rules());
        var settings = new WindowSettings(prefs);
        var seen = new List<(string, int, int)>();
        var shown = settings.Shadows;
        for (int i = 0; i < ShadowChoice.Steps.Length; i++)
        {
            // The label is read before the step and the saved numbers after it, so each row of
            // seen pairs one step's label with the next step's numbers: "auto (contact)" stands
            // beside 1, 1, the values of Off. The last row is back at 0, 0, which is Auto.
            string label = settings.Lines(null, msaaNow: false, shown, autoMeans: ShadowMode.Contact).Single(b => b.Id == "Shadows").Label;
            shown = ShadowChoice.Next(shown);
            settings.Shadows = shown;
            prefs.Flush();
            seen.Add((label, prefs.GetInt(SavedValues.ShadowQualityKey), prefs.GetInt(SavedValues.ShadowsOffKey)));
        }
        Assert.Equal([("Shadows: auto (contact)", 1, 1), ("Shadows: off", 2, 0), ("Shadows: contact", 3, 0),
                      ("Shadows: sun, low", 4, 0), ("Shadows: sun, high", 0, 0)], seen);

        settings.Shadows = ShadowMode.MapLow;
        // The second Preferences below reads the file, so the new value has to be written out
        // first.
        prefs.Flush();
        var sink = new MemoryLogSink();
        var log = new Log();
        // The sink is attached before the file is loaded, so a complaint logged while loading
        // would be caught.
        log.AddSink(sink);
        Assert.Equal(ShadowMode.MapLow, new WindowSettings(new Preferences(File_, log, SavedValues.Rules())).Shadows);
        Assert.Empty(sink.Lines); // what the screen saves is what the rules accept
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--shadows", "auto" }, ShadowMode.Auto)]
    [InlineData(new[] { "--shadows", "off" }, ShadowMode.Off)]
    [InlineData(new[] { "--shadows", "contact" }, ShadowMode.Contact)]
    [InlineData(new[] { "--shadows", "map-low" }, ShadowMode.MapLow)]
    [InlineData(new[] { "--shadows", "map" }, ShadowMode.Map)]
    public void The_command_line_names_the_same_steps_and_without_it_the_saved_one_holds(string[] args, ShadowMode? expected)
    {
        var o = CommandLine.Parse(args, out var error, out _, out _);
        Assert.Null(error);
        // Null means the option was not given, which is different from an explicit "auto".
        Assert.Equal(expected, o!.Shadows);
        // Checks the way back too: the step's word is the one that was typed.
        if (expected is { } mode) Assert.Equal(args[1], ShadowChoice.Word(mode));
    }

    [Fact]
    public void An_unknown_step_on_the_command_line_lists_the_steps()
    {
        CommandLine.Parse(["--shadows", "soft"], out var error, out _, out _);
        // The message is compared whole, so adding or renaming a step changes this text as well.
        Assert.Equal("--shadows needs auto, off, contact, map-low or map (found 'soft')", error);
    }
}
