namespace Doorbound.Bench;

/// <summary>
/// The dry run (`--dry`): every benchmark once, so CI sees one that broke. Sizes that take long only to set up
/// (ten thousand bodies settling) are left to the real runs; the dry run takes the small ones.
/// </summary>
internal static class DryRun
{
    /// <summary>Set to "1" by `--dry` for the benchmarks it runs.</summary>
    public const string Variable = "DOORBOUND_BENCH_DRY";

    /// <summary>The category of benchmarks that open a window: a dry run without a display (nor Xvfb to make one) leaves them out.</summary>
    public const string NeedsDisplay = "display";

    /// <summary>Whether a window can be had: a display, or Xvfb on the PATH to start one.</summary>
    public static bool DisplayPossible =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));

    /// <summary>True inside a dry run.</summary>
    public static bool On => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Every value in a real run, the dry ones in a dry run.</summary>
    public static IEnumerable<T> Values<T>(T[] all, T[] dry) => On ? dry : all;
}
