using System.Text.Json;
using System.Text.RegularExpressions;
using Doorbound.Engine.Content;
using Doorbound.Engine.Randomness;
using Doorbound.Tests.Support;

namespace Doorbound.Tests.Hardening;

/// <summary>
/// Seeded mutants of the real content, each through check-content and a short headless run of the real game set-up:
/// none may throw out, hang, print an error or warning that does not name the content file it is about, or make the
/// game log an exception it caught while playing (content that loads must play without one).
/// </summary>
public sealed partial class ContentFuzzTests
{
    // The suite's run is fixed and short; DOORBOUND_FUZZ_SEED and DOORBOUND_FUZZ_MUTANTS ask for a longer hunt by hand.
    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("DOORBOUND_FUZZ_SEED"), out int s) ? s : 14;
    private static readonly int Mutants = int.TryParse(Environment.GetEnvironmentVariable("DOORBOUND_FUZZ_MUTANTS"), out int m) ? m : 300;
    private const int Frames = 90;
    private static readonly TimeSpan PerMutant = TimeSpan.FromSeconds(20);

    [GeneratedRegex(@"(^|[\s'""(])((scenes|prefabs|materials|animators|shaders|textures)/[^\s:']+|physics\.json|build\.json|chapters\.json)")]
    private static partial Regex NamesAFile();

    [GeneratedRegex(@"^[a-z0-9_./-]+\.json: [^:]*: .+")]
    private static partial Regex ProblemLine();

    [Fact]
    public async Task Mutants_of_the_real_content_never_crash_hang_or_print_an_error_without_a_file()
    {
        using var content = new ContentCopy();
        var files = Directory.GetFiles(content.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => ContentPaths.Relative(content.Root, f)).Order(StringComparer.Ordinal).ToList();
        var originals = files.ToDictionary(f => f, f => File.ReadAllText(content[f]));
        var random = new SeededRandom(Seed);
        var failures = new List<string>();
        for (int i = 0; i < Mutants; i++)
        {
            string file = files[random.Range(0, files.Count)];
            var (text, what) = ContentMutator.Mutate(originals[file], random);
            int scene = random.Range(0, 4);
            File.WriteAllText(content[file], text);
            var run = Task.Run(() => Problem(content.Root, scene));
            string? problem = await Task.WhenAny(run, Task.Delay(PerMutant)) == run ? await run : $"did not finish within {PerMutant.TotalSeconds} s";
            if (problem is not null) failures.Add($"mutant {i} ({file}: {what}; scene {scene}): {problem}");
            File.WriteAllText(content[file], originals[file]);
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {Mutants} mutants failed:\n" + string.Join("\n", failures.Take(25)));
    }

    /// <summary>What is wrong with how the game took the content at root, or null when it took it well.</summary>
    private static string? Problem(string root, int scene)
    {
        try
        {
            var check = new StringWriter();
            ContentCheck.Run(root, check, GameWiring.ContentKinds());
            foreach (var line in check.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.StartsWith("note: ") || line.StartsWith("content OK: ") || line.EndsWith(" in content/")) continue;
                if (!ProblemLine().IsMatch(line)) return $"check-content printed a line without a file: {line}";
            }

            var options = new RunOptions { Headless = true, Trace = true, Frames = Frames, Scene = scene };
            var trace = new StringWriter();
            Doorbound.Engine.World world;
            try { world = GameSetup.Create(options, trace, null, root); }
            catch (ContentException e)
            {
                // Nothing to play: the game exits with the content error code, listing each problem.
                var bad = e.Errors.FirstOrDefault(p => !ProblemLine().IsMatch(p.ToString()));
                return bad is null ? null : $"a start-up problem without a file: {bad}";
            }
            if (options.Scene >= world.Scenes.BuildOrder.Count) options.Scene = 0;
            try
            {
                HeadlessRunner.Run(world, options, TextWriter.Null);
            }
            finally
            {
                world.Analytics.Shutdown();
            }
            foreach (var line in trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                using var doc = JsonDocument.Parse(line);
                if (!doc.RootElement.TryGetProperty("level", out var level) || level.GetString() is not ("error" or "warning")) continue;
                string message = doc.RootElement.GetProperty("message").GetString()!;
                if (LoggedExceptions.Is(level.GetString()!, message)) return $"the run logged an exception: {message}";
                if (!NamesAFile().IsMatch(message)) return $"the run logged a {level.GetString()} without a file: {message}";
            }
            return null;
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} escaped: {e.Message}\n{e.StackTrace}";
        }
    }
}
