using System.Diagnostics;
using Doorbound.Engine;
using Doorbound.Game.Flow;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Bench;

/// <summary>
/// The frame rate of every level of the build order in the window, each left alone from its start (no close-up),
/// drawn as fast as the machine allows, with shadows (the sun's 2048 depth map, or the step --shadows names) and
/// without (or one level, given --scene N). Given another content folder (another
/// look of the same levels), both are measured in the same window, taking turns in short blocks so that a change
/// in a shared machine's load falls on both alike. Also counts the bytes a tick of the level allocates.
/// </summary>
public static class LevelBench
{
    // Frames before measuring (the level's first frames build shadow maps and touch every program), then turns.
    private const int Warmup = 40, Turn = 20, Turns = 8;

    /// <summary>Runs the table and prints one line per level.</summary>
    public static int Run(RunOptions options, string? content, IReadOnlyList<string> against, TextWriter stdout, TextWriter stderr)
    {
        if (content is null) { stderr.WriteLine("doorbound: the content folder was not found"); return 1; }
        foreach (string other in against)
            if (!File.Exists(Path.Combine(other, Engine.Content.ContentPaths.BuildFile)))
            {
                stderr.WriteLine($"doorbound: --against {other}: no {Engine.Content.ContentPaths.BuildFile} there");
                return 64;
            }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = Desktop.MsaaChoice.AskBeforeWindow(options.Msaa, Environment.GetEnvironmentVariable, Desktop.MsaaChoice.HasRenderDevice);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Doorbound level bench");
        if (!Raylib.IsWindowReady()) { stderr.WriteLine("doorbound: the window could not be opened"); return 2; }
        msaa = Desktop.MsaaChoice.SettleAfterWindow(options.Msaa, msaa);
        Raylib.SetTargetFPS(0);
        var shadows = ShadowChoice.Settle(options.Shadows ?? ShadowMode.Map, Desktop.GlInfo.SoftwareRendererInUse());
        var looks = new List<Look> { new("this", content, shadows, stderr) };
        for (int i = 0; i < against.Count; i++) looks.Add(new Look(against.Count == 1 ? "other" : $"oth{i + 1}", against[i], shadows, stderr));
        try
        {
            int levels = looks.Min(l => l.Levels);
            // --scene N measures that level alone.
            int from = options.Scene > 0 ? Math.Min(options.Scene, levels) : 1, to = options.Scene > 0 ? from : levels;
            stdout.WriteLine($"bench-levels: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, multisampling {(msaa ? "4x" : "off")}, " +
                             $"shadows {ShadowChoice.Word(shadows)}, {Turn * Turns} frames each way per level in turns of {Turn}; this = {content}" +
                             string.Concat(looks.Skip(1).Select(l => $", {l.Name} = {l.Content}")));
            stdout.WriteLine("level  scene                   " + string.Join("  ", looks.Select(l => $"{l.Name + " shadows fps, cpu",-17} {l.Name + " plain",-16}")) + "  bytes/tick");
            for (int level = from; level <= to; level++)
            {
                foreach (var l in looks) l.Open(level);
                for (int i = 0; i < Warmup; i++)
                    foreach (var l in looks) { l.Frame(l.Shadowed); l.Frame(l.Plain); }
                foreach (var l in looks) l.Reset();
                for (int t = 0; t < Turns; t++)
                    foreach (var l in looks)
                    {
                        l.Shadows.Add(l.Block(l.Shadowed, l.ShadowsCpu));
                        l.NoShadows.Add(l.Block(l.Plain, l.NoShadowsCpu));
                    }
                var first = looks[0];
                string row = string.Join("  ", looks.Select(l => $"{Fps(l.Shadows),8} {Cpu(l.ShadowsCpu),7}  {Fps(l.NoShadows),8} {Cpu(l.NoShadowsCpu),7}"));
                stdout.WriteLine($"{level,5}  {first.Scene,-22}  {row}  {first.BytesPerTick,10:0.#}");
            }
            return 0;
        }
        finally
        {
            foreach (var l in looks) l.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static string Fps(List<double> seconds) => $"{Turn * seconds.Count / seconds.Sum():0.0}";

    // Processor time a frame took over all the process's threads (the rasteriser's included), in milliseconds: on
    // a shared machine it moves far less with the load than the frame rate does.
    private static string Cpu(List<double> seconds) => $"{1000 * seconds.Sum() / (Turn * seconds.Count):0.0}ms";

    /// <summary>One content folder: its worlds, one per level in turn, and its two renderers.</summary>
    private sealed class Look(string name, string content, ShadowMode shadows, TextWriter stderr) : IDisposable
    {
        public string Content { get; } = content;
        private World? _world;
        private long _bytes, _ticks;

        public string Name { get; } = name;
        public SceneRenderer Shadowed { get; } = new(content, l => stderr.WriteLine("doorbound: " + l)) { Shadows = shadows };
        public SceneRenderer Plain { get; } = new(content, l => stderr.WriteLine("doorbound: " + l)) { ShadowStrength = 0 };
        public List<double> Shadows { get; } = new();
        public List<double> NoShadows { get; } = new();
        public List<double> ShadowsCpu { get; } = new();
        public List<double> NoShadowsCpu { get; } = new();
        public int Levels { get; } = Count(content);
        public string Scene => _world?.Scenes.CurrentName ?? "";
        public double BytesPerTick => _ticks == 0 ? 0 : (double)_bytes / _ticks;

        private static int Count(string content)
        {
            var w = GameWorld.Create(new GameWorldOptions { ContentRoot = content, CaptureLog = false });
            return w.Scenes.BuildOrder.Count - 1;
        }

        public void Open(int level)
        {
            // Preferences in memory, the close-up already seen: a benchmark never touches the player's saves.
            _world = GameWorld.Create(new GameWorldOptions
            {
                ContentRoot = Content, CaptureLog = false, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(),
            });
            _world.Prefs.SetInt(LevelManager.LevelKey, level);
            _world.Prefs.SetFloat(SavedValues.ZoomKey, 1);
            _world.Scenes.LoadNow(level);
        }

        public void Reset()
        {
            Shadows.Clear();
            NoShadows.Clear();
            ShadowsCpu.Clear();
            NoShadowsCpu.Clear();
            _bytes = _ticks = 0;
        }

        public void Frame(SceneRenderer renderer)
        {
            Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world!.Step();
            _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _ticks++;
            renderer.Draw(_world);
            Raylib.EndDrawing();
        }

        /// <summary>Seconds that a turn of frames takes, the buffer swaps (and so the rasteriser's work) included.</summary>
        public double Block(SceneRenderer renderer, List<double> cpu)
        {
            var process = Process.GetCurrentProcess();
            var cpuBefore = process.TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Turn; i++) Frame(renderer);
            double wall = sw.Elapsed.TotalSeconds;
            process.Refresh();
            cpu.Add((process.TotalProcessorTime - cpuBefore).TotalSeconds);
            return wall;
        }

        public void Dispose()
        {
            Shadowed.Dispose();
            Plain.Dispose();
        }
    }
}
