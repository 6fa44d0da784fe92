using Doorbound.Engine;
using Doorbound.Engine.Scenes;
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
        // Keys are read through the sampler, so raylib's own exit key is off.
        Raylib.SetExitKey(KeyboardKey.Null);
        void Report(string line) => stderr.WriteLine("doorbound: " + line);
        var renderer = new SceneRenderer(contentRoot, Report);
        world.Drawer = renderer.Draw;
        var mouse = world.Pointer.Source is null ? new RaylibPointer() : null;
        if (mouse is not null) world.Pointer.Source = mouse;
        var keys = new KeySampler();
        var pacer = new FramePacer(() => { mouse?.Sample(); keys.Sample(); });
        int code = 0;
        try
        {
            UpdateScreen(world);
            world.Scenes.LoadNow(options.Scene);
            for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                keys.BeginFrame();
                if (keys.Pressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
                UpdateScreen(world);
                // While a level's failure is shown, Esc goes back to the loader instead of closing the window.
                bool escapeQuits = world.Scenes.Failure is not { Index: > 0 };
                bool escape = keys.Pressed(KeyboardKey.Escape);
                float dt = options.FixedTime ? world.FrameTime : Math.Clamp(pacer.FrameTime, 0f, 0.25f);
                if (dt <= 0) dt = world.FrameTime;
                Raylib.BeginDrawing();
                world.Step(dt);
                var choice = SceneFailedScreen.Choice.Stay;
                if (world.Scenes.Failure is { } failure)
                {
                    DrawFailure(failure);
                    choice = SceneFailedScreen.OnInput(failure, world.Pointer.Pressed, escape);
                }
                // The last frame: the frames ran out, or Esc closes the window after this one.
                bool last = (options.Frames is { } total && frame == total - 1)
                            || (escapeQuits && escape) || choice == SceneFailedScreen.Choice.Quit;
                if (last && options.ScreenshotFile is { } shot) code = Screenshot(shot, stderr);
                Raylib.EndDrawing();
                pacer.EndFrame(world.Clock.TargetFrameRate);
                if (choice == SceneFailedScreen.Choice.BackToLoader) world.Scenes.LoadNow(0);
                if (choice == SceneFailedScreen.Choice.Quit || (escapeQuits && escape)) break;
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

    /// <summary>Draws the scene-failed message over the (empty) scene.</summary>
    private static void DrawFailure(SceneFailure failure)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var lines = SceneFailedScreen.Lines(failure);
        int size = Math.Clamp(h / 36, 12, 28), step = size + size / 2;
        int y = Math.Max(size, (h - lines.Count * step) / 2);
        Raylib.DrawRectangle(0, 0, w, h, new Color(20, 20, 28, 235));
        for (int i = 0; i < lines.Count; i++)
        {
            var colour = i == 0 ? new Color(255, 170, 90, 255) : i == lines.Count - 1 ? Color.White : new Color(220, 220, 220, 255);
            Raylib.DrawText(lines[i], Math.Max(size, w / 16), y + i * step, i == 0 ? size + 4 : size, colour);
        }
    }

    // The drawing surface, not raylib's screen size: after F11 from a smaller window raylib keeps reporting the
    // old window size while the surface (and the mouse's coordinates) cover the whole display.
    private static void UpdateScreen(World world)
    {
        world.Screen.Width = Raylib.GetRenderWidth();
        world.Screen.Height = Raylib.GetRenderHeight();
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The target was checked before the run; a disk that changed since costs one line, not the run.
            stderr.WriteLine($"doorbound: could not write the screenshot {path}: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
