using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Doorbound.Bench;

var switcher = BenchmarkSwitcher.FromAssembly(typeof(FrameBench).Assembly);
if (args is not ["--dry", .. var rest])
{
    switcher.Run(args);
    return 0;
}

// `--dry [filters]`: every benchmark (or those the filters name) once, in this process, at the small sizes: what
// CI runs so that a benchmark that no longer sets up or runs fails the build instead of rotting unseen.
Environment.SetEnvironmentVariable(DryRun.Variable, "1");
IConfig config = DefaultConfig.Instance
    .AddJob(Job.Dry.WithToolchain(InProcessEmitToolchain.Instance).AsMutator())
    .WithOptions(ConfigOptions.DisableLogFile)
    .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "doorbound-bench-dry"));
if (!DryRun.DisplayPossible)
{
    Console.WriteLine("bench --dry: no display and no Xvfb: the benchmarks that open a window are left out");
    config = config.AddFilter(new SimpleFilter(c => !c.Descriptor.HasCategory(DryRun.NeedsDisplay)));
}
var summaries = switcher.Run(rest.Length > 0 ? ["--filter", .. rest] : ["--filter", "*"], config).ToList();
var failed = summaries.SelectMany(s => s.Reports.Where(r => !r.Success).Select(r => r.BenchmarkCase.DisplayInfo)).ToList();
int cases = summaries.Sum(s => s.BenchmarksCases.Length);
if (summaries.Count == 0 || summaries.Any(s => s.HasCriticalValidationErrors) || failed.Count > 0 || summaries.Sum(s => s.Reports.Length) < cases)
{
    Console.Error.WriteLine($"bench --dry: {failed.Count} of {cases} benchmark cases failed" + (failed.Count > 0 ? ": " + string.Join(", ", failed) : ""));
    foreach (var s in summaries)
        foreach (var e in s.ValidationErrors) Console.Error.WriteLine("bench --dry: " + e.Message);
    return 1;
}
Console.WriteLine($"bench --dry: all {cases} benchmark cases ran");
return 0;
