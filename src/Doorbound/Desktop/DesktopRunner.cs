using Doorbound.Engine;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The windowed game: opens the window and runs the frame loop over it (ticks by real time, then one drawing),
/// until the window closes, Quit is chosen or the ticks asked for have run.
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
        var windowSettings = new WindowSettings(world.Prefs);
        // The player's settings hold unless the command line says otherwise.
        var msaaMode = options.MsaaGiven ? options.Msaa : windowSettings.Multisampling;
        bool msaa = MsaaChoice.AskBeforeWindow(msaaMode, Environment.GetEnvironmentVariable, MsaaChoice.HasRenderDevice);
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.SetTraceLogLevel(options.Trace ? TraceLogLevel.None : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Doorbound");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("doorbound: the window could not be opened (no usable display or OpenGL 3.3); run under xvfb-run or use --headless");
            return NoDisplay;
        }
        MsaaChoice.SettleAfterWindow(msaaMode, msaa);
        // Scripted runs keep the window they asked for, whatever the player last chose.
        if (options.Fullscreen || (windowSettings.FullScreen && !options.Scripted)) Raylib.ToggleFullscreen();
        // Keys are read through the sampler, so raylib's own exit key is off.
        Raylib.SetExitKey(KeyboardKey.Null);
        void Report(string line) => stderr.WriteLine("doorbound: " + line);
        bool softwareGl = GlInfo.SoftwareRendererInUse();
        var shadows = options.Shadows ?? windowSettings.Shadows;
        var renderer = new SceneRenderer(contentRoot, Report) { Shadows = ShadowChoice.Settle(shadows, softwareGl) };
        DesktopSession? session = null;
        var pacer = new FramePacer(() => session!.AfterPoll());
        RaylibPointer? mouse = null;
        // A by-frame script plays as a hand in the window: its frames go on while the game is paused, and it has keys.
        ScriptedHand? hand = null;
        if (world.Pointer.Source is Engine.Input.ScriptedPointer scripted)
        {
            hand = new ScriptedHand(scripted);
            world.Pointer.Source = hand.WorldPointer;
        }
        if (world.Pointer.Source is null)
        {
            mouse = new RaylibPointer(() => pacer.Now, out string? noEvents);
            if (noEvents is not null) world.Log.Info(noEvents + "; a click is taken from the button's state at each poll, so one shorter than a poll is lost");
        }
        if (mouse is not null) world.Pointer.Source = mouse.Sampler;
        // What the player does in each attempt is kept, for hints.
        var recorder = world.Pointer.Source is { } source ? new Lab.AttemptRecorder(world, source) : null;
        if (recorder is not null) world.Pointer.Source = recorder;
        var keys = new KeySampler();
        WindowIcon.Apply();
        session = new DesktopSession(world, renderer, mouse, keys, pacer, options.Scripted)
        {
            ScreenshotFile = options.ScreenshotFile, Errors = stderr, MsaaOn = msaa, Shadows = shadows, SoftwareGl = softwareGl, ContentRoot = options.Demo ? null : contentRoot,
            Hand = hand,
        };
        if (recorder is not null) session.Hints = new HintControl(world, recorder, contentRoot, renderer.Ui.Font);
        // Scripted runs (tests, screenshots) stay silent and open no audio device, so their traces match headless ones.
        var audio = options.Scripted ? null : new Audio.RaylibAudio(world.Log, options.Trace ? TraceLogLevel.None : TraceLogLevel.Warning);
        if (audio is { Ready: true })
        {
            var settings = new Audio.SoundSettings(world.Prefs);
            audio.SetVolume(settings.Loudness);
            session.Sound = (audio, new Audio.GameSounds(world, audio), settings);
        }
        try
        {
            world.Screen.Width = Raylib.GetRenderWidth();
            world.Screen.Height = Raylib.GetRenderHeight();
            world.Scenes.LoadNow(options.Scene);
            // A window a person plays opens on the title screen, over the level it would continue with.
            var first = options.OpenScreen ?? (options.Scripted || options.Demo || options.Edit ? null : Screens.MenuScreen.Title);
            if (options.Edit) session.OpenEditor(options.EditFile);
            if (first is { } screen) session.Open(screen);
            var loop = new FrameLoop(world, session, mouse?.Sampler, options.Frames, options.MaxFps, hand: hand);
            var meter = options.ReportFps ? new FrameRateMeter(fromTick: (long)Math.Round(1.0 / world.FrameTime)) : null;
            while (!options.Stop.IsCancellationRequested && loop.Frame()) meter?.Drawn(loop.Ticks, loop.Frames, pacer.Now);
            if (meter is not null) stderr.WriteLine("doorbound: " + meter.Report());
        }
        finally
        {
            // Everything that holds GPU resources goes before the window (and its context) does.
            mouse?.Dispose();
            session.Dispose();
            audio?.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return session.ExitCode;
    }
}
