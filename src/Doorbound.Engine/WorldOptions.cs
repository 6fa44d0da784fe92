using Doorbound.Engine.Analytics;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;

namespace Doorbound.Engine;

/// <summary>How a world is set up: its fixed frame time, preferences, seed and log capture.</summary>
public sealed class WorldOptions
{
    /// <summary>Frame time used by Step() without an argument; headless runs always use it.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>The persisted preferences; in memory when not given.</summary>
    public Preferences? Preferences { get; init; }

    /// <summary>Seed of the world's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Keep every log line in memory (LogCapture), as tests do.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>The log to use (so that files read before the world exists can report into it); a new one when not given.</summary>
    public Log? Log { get; init; }

    /// <summary>The analytics client the game's components report to; a fresh one, not started, when not given.</summary>
    public AnalyticsClient? Analytics { get; init; }
}
