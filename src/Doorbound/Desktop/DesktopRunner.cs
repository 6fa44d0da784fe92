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

    /// <summary>Opens the window and plays until it closes, Quit is chosen in the pause menu or the frames run out.</summary>
    public static int Run(World world, RunOptions options, string contentRoot, TextWriter stderr)
    {
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } problem)
        {
            stderr.WriteLine(problem);
            return NoDisplay;
        }
        // The first level's build pays for compiling its code: done beside the window's making, not after it.
        LevelWarmUp.Start(contentRoot, buildIndex: 1);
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
        var renderer = new SceneRenderer(contentRoot, Report) { MovingShadowsLate = GlInfo.SoftwareRendererInUse() };
        world.Drawer = renderer.Draw;
        var mouse = world.Pointer.Source is null ? new RaylibPointer() : null;
        if (mouse is not null) world.Pointer.Source = mouse;
        var keys = new KeySampler();
        var pacer = new FramePacer(() => { mouse?.Sample(); keys.Sample(); });
        WindowIcon.Apply();
        var session = new DesktopSession(world, renderer, mouse, keys, options.FixedTime);
        // Scripted runs (tests, screenshots) stay silent and open no audio device, so their traces match headless ones.
        var audio = options.FixedTime ? null : new Audio.RaylibAudio(world.Log, options.Trace ? TraceLogLevel.None : TraceLogLevel.Warning);
        if (audio is { Ready: true })
        {
            var settings = new Audio.SoundSettings(world.Prefs);
            audio.SetVolume(settings.Loudness);
            session.Sound = (audio, new Audio.GameSounds(world, audio), settings);
        }
        int code = 0;
        try
        {
            UpdateScreen(world);
            world.Scenes.LoadNow(options.Scene);
            for (long frame = 0; options.Frames is not { } n || frame < n; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                keys.BeginFrame();
                UpdateScreen(world);
                float dt = options.FixedTime ? world.FrameTime : Math.Clamp(pacer.FrameTime, 0f, 0.25f);
                if (dt <= 0) dt = world.FrameTime;
                bool last = options.Frames is { } total && frame == total - 1;
                // The screenshot is read back before the frame's buffer swap.
                void Drawn(bool paused)
                {
                    if (last && options.ScreenshotFile is { } shot) code = Screenshot(shot, stderr);
                }
                if (!session.Frame(dt, Drawn)) break;
                pacer.EndFrame(session.Paused ? 60 : world.Clock.TargetFrameRate);
            }
        }
        finally
        {
            world.Drawer = null;
            // Everything that holds GPU resources goes before the window (and its context) does.
            session.Dispose();
            audio?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return code;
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
