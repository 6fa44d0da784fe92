namespace Doorbound;

/// <summary>What a run of the game was asked for on the command line.</summary>
public sealed class RunOptions
{
    /// <summary>Window width in pixels (also the headless screen size).</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>Start in full screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>No window: the same frames with the fixed frame time.</summary>
    public bool Headless { get; set; }

    /// <summary>Stop after this many ticks (frames of game time, 1/60 s each); null runs until the window closes.</summary>
    public long? Frames { get; set; }

    /// <summary>A scripted pointer file, or null for the mouse.</summary>
    public string? InputFile { get; set; }

    /// <summary>Where to write a PNG of the last frame.</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>Print the log as JSON lines on standard output.</summary>
    public bool Trace { get; set; }

    /// <summary>The lowest level of the lines standard output and the log file take (the trace takes every line).</summary>
    public Engine.Logging.LogLevel LogLevel { get; set; } = Engine.Logging.LogLevel.Info;

    /// <summary>The build index to start at.</summary>
    public int Scene { get; set; }

    /// <summary>Run the frame-rate comparison instead of the game.</summary>
    public bool Bench { get; set; }

    /// <summary>Measure every level's frame rate in the window instead of playing.</summary>
    public bool BenchLevels { get; set; }

    /// <summary>Other content folders that the level bench measures in turns with the game's own.</summary>
    public List<string> Against { get; } = new();

    /// <summary>The window's multisampling: auto (off on a software rasteriser), on or off.</summary>
    public Desktop.MsaaMode Msaa { get; set; } = Desktop.MsaaMode.Auto;

    /// <summary>Whether --msaa was given (else the player's setting decides).</summary>
    public bool MsaaGiven { get; set; }

    /// <summary>How shadows are drawn this run (auto, off, contact, map-low or map); null: the settings screen's choice.</summary>
    public Rendering.ShadowMode? Shadows { get; set; }

    /// <summary>A window screen to open at the start (title, pause, levels, settings), for looking at it; null: the title when not scripted.</summary>
    public Desktop.Screens.MenuScreen? OpenScreen { get; set; }

    /// <summary>Play the built-in shader demo instead of the game's scenes.</summary>
    public bool Demo { get; set; }

    /// <summary>Open the level editor at the start (`doorbound edit [FILE]`).</summary>
    public bool Edit { get; set; }

    /// <summary>The level file the editor opens at the start, or null for a new level.</summary>
    public string? EditFile { get; set; }

    /// <summary>The most frames a second the window draws; null leaves it to the game's target (60).</summary>
    public int? MaxFps { get; set; }

    /// <summary>Print the window's mean frame rate when the run ends.</summary>
    public bool ReportFps { get; set; }

    /// <summary>
    /// A scripted run (frames or input given, or no window): silent, and never paused by the window losing focus,
    /// so the same input gives the same trace with and without a window.
    /// </summary>
    public bool Scripted => Headless || Frames is not null || InputFile is not null;

    /// <summary>Cancelled when the run is asked to stop from outside (a stop signal): it ends after the frame in progress.</summary>
    public CancellationToken Stop { get; set; }
}
