using System.Reflection;
using Doorbound.Engine;
using Doorbound.Engine.Logging;

namespace Doorbound;

/// <summary>The program's commands and options.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: doorbound [options]
               doorbound check-content [folder]

        Options:
          --help              show this help and exit
          --version           show the version and exit
          --headless          run without a window, with a fixed frame time
          --frames N          stop after N frames
        """;

    public static string Version =>
        typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0";

    /// <summary>Parses args, runs what they ask for and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        bool headless = false;
        long frames = -1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--version":
                    stdout.WriteLine($"doorbound {Version}");
                    return 0;
                case "--headless":
                    headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !long.TryParse(args[++i], out frames) || frames < 0)
                    {
                        stderr.WriteLine("doorbound: --frames needs a whole number of frames (0 or more)");
                        return 64;
                    }
                    break;
                default:
                    stderr.WriteLine($"doorbound: unknown option '{args[i]}' (see --help)");
                    return 64;
            }
        }
        if (!headless)
        {
            stderr.WriteLine("doorbound: the window is not built yet; run with --headless");
            return 2;
        }
        return HeadlessDemo.Run(frames < 0 ? 120 : frames, stdout);
    }
}
