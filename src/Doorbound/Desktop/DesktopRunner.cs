using Doorbound.Engine;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The windowed game: opens the window, drives the world's frames by real time (or by the fixed
/// frame time in a scripted run), draws after the before-cull callbacks, and writes the last frame.
/// </summary>
public static class DesktopRunner
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplay = 2;

    /// <summary>Opens the window and plays until it closes, Esc is pressed or the frames run out.</summary>
    public static int Run(World world, RunOptions options, string contentRoot, TextWriter stderr)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            stderr.WriteLine(problem);
            return NoDisplay;
        }
        bool msaa = MsaaChoice.AskBeforeWindow(options.Msaa, Environment.GetEnvironmentVariable, MsaaChoice.HasRenderDevice);
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetTraceLogLevel(options.Trace ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Doorbound");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("doorbound: the window could not be opened (no usable display or OpenGL 3.3); run under xvfb-run or use --headless");
            return NoDisplay;
        }
        MsaaChoice.SettleAfterWindow(options.Msaa, msaa);
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Escape);
        void Report(string line) => stderr.WriteLine("doorbound: " + line);
        var renderer = new SceneRenderer(contentRoot, Report);
        world.Drawer = renderer.Draw;
        if (world.Pointer.Source is null) world.Pointer.Source = new RaylibPointer();
        int fps = -1;
        int code = 0;
        try
        {
            UpdateScreen(world);
            world.Scenes.LoadNow(options.Scene);
            for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                if (world.Clock.TargetFrameRate != fps)
                {
                    fps = world.Clock.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, fps));
                }
                UpdateScreen(world);
                float dt = options.FixedTime ? world.FrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
                if (dt <= 0) dt = world.FrameTime;
                Raylib.BeginDrawing();
                world.Step(dt);
                // The last frame: the frames ran out, or Esc closes the window after this one.
                bool last = (options.Frames is { } total && frame == total - 1) || Raylib.IsKeyPressed(KeyboardKey.Escape);
                if (last && options.ScreenshotFile is { } shot) code = Screenshot(shot, stderr);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            world.Drawer = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private static void UpdateScreen(World world)
    {
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
    }

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    private static int Screenshot(string path, TextWriter stderr)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full))
            {
                stderr.WriteLine($"doorbound: could not write the screenshot {full}");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
