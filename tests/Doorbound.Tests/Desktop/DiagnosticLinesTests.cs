/*
 * Runs the game as a separate process on a level with a guard, once at the default log level and
 * once at debug, and compares what reaches standard output and doorbound.log. Each run has its own
 * temporary home folder, which supplies the saved level and receives the log.
 */
using Doorbound.Tests.Levels;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Desktop;

/// <summary>The game's diagnostic lines are debug lines: not on standard output or in the log file unless asked for.</summary>
public class DiagnosticLinesTests
{
    /// <summary>
    /// Fragments matched anywhere in a line, spelled just as the game writes them. Correcting a
    /// spelling only here would let the absence checks pass without testing anything.
    /// </summary>
    private static readonly string[] Diagnostics =
        ["SHOOTED!", "Hit ", "OFF TELEPORTATING", "ENABLE", "Bullet ded from ", "Target positio is ", "Trigger Enter", "Start Wait", "Done Wait"];

    private static bool IsDiagnostic(string line) => Diagnostics.Any(d => line.Contains(d));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guard_level_writes_its_diagnostic_lines_only_at_the_debug_level(bool debug)
    {
        string home = Directory.CreateTempSubdirectory("doorbound-loglevel-").FullName;
        try
        {
            // A guard's shot ends the wrong play: the guard aims, fires and the bullet dies on the character.
            int level = LevelSet.LevelOf("level9");
            // The starting level comes from the saved preferences, so this file must exist before
            // the process starts.
            File.WriteAllText(Path.Combine(home, "prefs.json"), "{\"int\": {\"Level\": " + level + "}, \"float\": {}}");
            var args = new List<string> { "--headless", "--frames", "500", "--input",
                Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", "level9-wrong.json") };
            if (debug) args.AddRange(["--log-level", "debug"]);

            var run = GameProcess.Run(args, home);

            Assert.Equal(0, run.ExitCode);
            var stdout = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var file = File.ReadAllLines(Path.Combine(home, "doorbound.log"));
            // Proves that ordinary lines still get through, so the absence checks below cannot
            // pass on empty output.
            Assert.Contains(stdout, l => l.StartsWith("Analytics started"));
            if (debug)
            {
                Assert.Contains("SHOOTED!", stdout);
                Assert.Contains("Bullet ded from Character", stdout);
                // Lines in the file carry a prefix with the level, so they are matched by parts,
                // while standard output has the bare message.
                Assert.Contains(file, l => l.Contains(" debug [") && l.EndsWith(" SHOOTED!"));
                Assert.Contains(file, l => l.Contains("Target positio is ("));
            }
            else
            {
                Assert.DoesNotContain(stdout, IsDiagnostic);
                Assert.DoesNotContain(file, IsDiagnostic);
            }
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
