using System.Diagnostics;
using System.Text.Json;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Levels;

/// <summary>
/// Runs the real game headless in a child process with its own home folder, and reads its trace. A run in which the
/// game logged an exception it caught (a callback or routine that threw while play went on) fails the test.
/// </summary>
public sealed class LevelRun
{
    private LevelRun(List<JsonElement> trace) => Trace = trace;

    /// <summary>Every trace line: log lines ({frame, level, message}) and analytics events ({frame, event}).</summary>
    public List<JsonElement> Trace { get; }

    /// <summary>The analytics events in order, with their frames.</summary>
    public List<(long Frame, string Name)> Events =>
        Trace.Where(e => e.TryGetProperty("event", out _))
             .Select(e => (e.GetProperty("frame").GetInt64(), e.GetProperty("event").GetString()!)).ToList();

    /// <summary>The log lines' messages in order.</summary>
    public List<string> Messages =>
        Trace.Where(e => e.TryGetProperty("message", out _)).Select(e => e.GetProperty("message").GetString()!).ToList();

    /// <summary>
    /// Plays from the loader with "Level" saved as level, for frames frames, with an optional solution or pointer script
    /// from Levels/Solutions, on the game's content or the content folder given.
    /// </summary>
    public static LevelRun Play(int level, int frames, string? solution, string? content = null) =>
        Run(level, solution is null ? Array.Empty<string>() : new[] { "--input", Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", solution) },
            frames, content, out _);

    /// <summary>
    /// Runs the game with "Level" saved as level and the arguments given before the headless ones (a command such as
    /// "play FILE" first), and reads back the saved preferences' text as the run left it.
    /// </summary>
    public static LevelRun Run(int level, IEnumerable<string> given, int frames, string? content, out string prefsAfter)
    {
        string home = Directory.CreateTempSubdirectory("doorbound-level-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, "prefs.json"), "{\"int\": {\"Level\": " + level + "}, \"float\": {}}");
            var args = new List<string> { Path.Combine(AppContext.BaseDirectory, "doorbound.dll") };
            args.AddRange(given);
            args.AddRange(new[] { "--headless", "--trace", "--frames", frames.ToString() });
            var psi = new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["DOORBOUND_HOME"] = home;
            if (content is not null) psi.Environment["DOORBOUND_CONTENT"] = content;
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var lines = new List<JsonElement>();
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (line.StartsWith('{')) lines.Add(JsonDocument.Parse(line).RootElement.Clone());
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            var thrown = lines.Where(l => l.TryGetProperty("level", out var v) && LoggedExceptions.Is(v.GetString()!, l.GetProperty("message").GetString()!))
                .Select(l => $"frame {l.GetProperty("frame").GetInt64()}: {l.GetProperty("message").GetString()}").ToList();
            Assert.True(thrown.Count == 0, LoggedExceptions.Describe(thrown));
            prefsAfter = File.ReadAllText(Path.Combine(home, "prefs.json"));
            return new LevelRun(lines);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
