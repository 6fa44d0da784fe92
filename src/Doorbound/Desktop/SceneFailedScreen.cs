using Doorbound.Engine.Logging;
using Doorbound.Engine.Scenes;

namespace Doorbound.Desktop;

/// <summary>
/// What the window shows the player when a scene failed to build, instead of an empty scene, and what a press or
/// Esc does there: back to the loader, or, when the loader itself is broken, quit.
/// </summary>
public static class SceneFailedScreen
{
    /// <summary>What the player's input on the message asks for.</summary>
    public enum Choice { Stay, BackToLoader, Quit }

    /// <summary>How many problems the message lists; the log has them all.</summary>
    public const int ShownProblems = 6;

    /// <summary>The most characters of one problem line the message shows.</summary>
    public const int LineLength = 110;

    /// <summary>The message's lines, top to bottom.</summary>
    public static IReadOnlyList<string> Lines(SceneFailure failure)
    {
        var lines = new List<string> { $"Scene {failure.Index} ({Printable.Clip(failure.Name)}) could not be loaded:", "" };
        lines.AddRange(failure.Problems.Take(ShownProblems).Select(p => Printable.Escape(p, LineLength)));
        if (failure.Problems.Count > ShownProblems) lines.Add($"... and {failure.Problems.Count - ShownProblems} more in the log");
        lines.Add("");
        lines.Add(failure.Index == 0 ? "Press Esc to quit." : "Press anywhere or Esc to go back to the start.");
        return lines;
    }

    /// <summary>What a press (pointer down this frame) or Esc does while the message is shown.</summary>
    public static Choice OnInput(SceneFailure failure, bool pressed, bool escape)
    {
        if (failure.Index == 0) return escape ? Choice.Quit : Choice.Stay;
        return pressed || escape ? Choice.BackToLoader : Choice.Stay;
    }
}
