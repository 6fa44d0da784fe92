using Doorbound.Engine.Analytics;
using Doorbound.Engine.Input;
using Doorbound.Engine.Logging;

namespace Doorbound;

/// <summary>
/// What differs between one game world and another: where its scenes and saves come from, who hears its log and
/// its events, who moves its pointer. Whatever is left out is made as the game makes it.
/// </summary>
public sealed class GameWorldOptions
{
    /// <summary>The content folder whose build order becomes the world's scenes; null for a world without scenes.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The preferences file the world reads and saves; null keeps the preferences in memory.</summary>
    public string? PreferencesFile { get; init; }

    /// <summary>Write preference changes on another thread (see Preferences.Flush) instead of before a setter returns.</summary>
    public bool SaveInBackground { get; init; }

    /// <summary>The log, with the sinks the caller wants; a new one without sinks when not given.</summary>
    public Log? Log { get; init; }

    /// <summary>Keep every log line in memory (World.LogCapture), as tests do.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>The analytics client; a new one, not started, when not given (the loader's starter starts it).</summary>
    public AnalyticsClient? Analytics { get; init; }

    /// <summary>A pointer script or solution that moves the pointer; null leaves it to the caller (a window, a test).</summary>
    public IPointerScript? Pointer { get; init; }

    /// <summary>The drawing surface's size in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>The drawing surface's height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>The fixed frame time of headless steps.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; init; }
}
